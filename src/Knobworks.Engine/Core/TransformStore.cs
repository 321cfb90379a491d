namespace Knobworks.Engine;

/// <summary>The run's transforms: counters every transform bumps, and the blocks new transforms are taken from.</summary>
/// <remarks>
/// Per run, so a run on another thread can never make this run's caches miss or see a change. Transforms are made
/// a block at a time, the small transform records of a block one after another in memory, so the transforms of
/// objects made in a row are neighbours and a loop writing their positions reads memory in order instead of one
/// scattered cache line per write. Blocks grow as the run makes more, so a big scene has few breaks between them
/// and a small run pre-makes little.
/// </remarks>
internal sealed class TransformStore
{
    private const int FirstBlock = 64;
    private const int LargestBlock = 1024;

    private Transform?[] block = [];
    private int next;

    /// <summary>
    /// Bumped on every change of a watched transform (<see cref="Transform.WatchChanges"/>: a collider's and those
    /// above it), so physics can tell in one compare that none of its colliders moved.
    /// </summary>
    public int Change;

    /// <summary>Bumped whenever a transform of the run changes parent, for caches that depend on who is under whom.</summary>
    public int Hierarchy;

    /// <summary>A new transform at the origin, unrotated, at scale one.</summary>
    public Transform Take()
    {
        if (next == block.Length) MakeBlock();
        var t = block[next]!;
        block[next++] = null;
        t.Begin(this);
        return t;
    }

    private void MakeBlock()
    {
        var size = block.Length == 0 ? FirstBlock : Math.Min(LargestBlock, block.Length * 2);
        block = new Transform?[size];
        for (var i = 0; i < size; i++) block[i] = new Transform();
        next = 0;
    }
}
