using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Content.Tests;

/// <summary>
/// The finger's way with plugs, which <see cref="LevelPlayer"/> uses: down on the plug, a drag in short moves to the
/// socket that counts for it, a moment's hold while it hovers there, and up.
/// </summary>
internal static class PlugHand
{
    private const float StepPixels = 40f;

    /// <summary>Carries a plug that is not in a socket that counts into the nearest free one that does.</summary>
    public static void CarryIn(this LevelPlayer player, ConnectorController plug)
    {
        if (plug.IsEnabled) return;
        var socket = Objects.FindAll<ConnectorFemale>()
            .Where(s => s.ConnectorType == plug.connectorType && !s.IsConnected && plug.IsCorrectFor(s))
            .OrderBy(s => Vector3.Distance(s.Transform.Position, plug.Transform.Position))
            .First();
        var from = TouchPoints.ScreenOf(plug.GetComponent<BoxCollider>()!.Bounds.Center);
        var to = TouchPoints.ScreenOf(socket.GetComponent<BoxCollider>()!.Bounds.Center);
        player.Finger.Down(from);
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / StepPixels));
        for (var i = 1; i <= steps; i++) player.Finger.Move(Vector2.Lerp(from, to, (float)i / steps));
        player.Host.StepSeconds(0.3);
        player.Finger.Up();
        player.Host.StepSeconds(0.3);
    }
}
