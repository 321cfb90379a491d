namespace Knobworks.Game.Controls.Connectors;

/// <summary>The kind of plug a socket accepts.</summary>
public enum EConnectorType
{
    Wire = 0,
    Cassette = 1,
    Floppy = 2,
    USB = 3,
    PlugSocket1 = 4,
    TypeC = 5,
    MINIJack = 6,
    PlugSocket2 = 7,
    PlugSocket3 = 8,
    PlugSocket4 = 9,
    PlugSocket5 = 10,
}
