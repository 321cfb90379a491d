namespace Knobworks.Engine;

/// <summary>The pointer shapes the game can ask the window for.</summary>
public enum PointerCursor : byte
{
    Arrow,
    /// <summary>A pointing hand: what is under the pointer can be worked.</summary>
    Hand,
}
