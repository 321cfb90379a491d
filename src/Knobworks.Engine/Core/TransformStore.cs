namespace Knobworks.Engine;

/// <summary>The run's transforms: counters every transform bumps, and the blocks new transforms are taken from.</summary>
/// <remarks>
/// Per run, so a run on another thread can never make this run's caches miss or see a change. Transforms are made
/// a block at a time, all of a block's small transform records one after another in memory and their rest apart,
/// so the transforms of objects made in a row are neighbours and a loop writing their positions reads memory in
/// order instead of one scattered cache line per write.
/// </remarks>
internal sealed class TransformStore
{
    private const int BlockSize = 64;

    private readonly Transform?[] block = new Transform?[BlockSize];
    private int next = BlockSize;

    /// <summary>Bumped on every change of any transform of the run, so a cache can tell in one compare that nothing moved.</summary>
    public int Change;

    /// <summary>Bumped whenever a transform of the run changes parent, for caches that depend on who is under whom.</summary>
    public int Hierarchy;

    /// <summary>A new transform at the origin, unrotated, at scale one.</summary>
    public Transform Take()
    {
        if (next == BlockSize) MakeBlock();
        var t = block[next]!;
        block[next++] = null;
        return t;
    }

    private void MakeBlock()
    {
        var rests = new Transform.Rest[BlockSize];
        for (var i = 0; i < BlockSize; i++) rests[i] = new Transform.Rest();
        for (var i = 0; i < BlockSize; i++) block[i] = new Transform(this, rests[i]);
        next = 0;
    }
}
