using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Game.Tests;

/// <summary>A finger on the headless host that lets one frame pass after every touch, as a real finger would.</summary>
internal static class HostFinger
{
    public static void TouchDown(this EngineHost host, Vector2 p)
    {
        host.Pointer.Down(p.X, p.Y);
        host.Step();
    }

    public static void TouchMove(this EngineHost host, Vector2 p)
    {
        host.Pointer.Move(p.X, p.Y);
        host.Step();
    }

    public static void TouchUp(this EngineHost host)
    {
        host.Pointer.Up();
        host.Step();
    }
}
