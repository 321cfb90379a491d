using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;

namespace Knobworks.Content.Tests;

/// <summary>
/// The finger's way with plugs, beside <see cref="LevelPlayer"/>: down on the plug, a drag in short moves to the
/// socket that counts for it, a moment's hold while it hovers there, and up.
/// </summary>
internal static class PlugHand
{
    private const float StepPixels = 40f;

    /// <summary>Works every control of the win chain to its target, carrying plugs into their sockets, then lets the visuals settle.</summary>
    public static void SolveWithPlugs(this LevelPlayer player)
    {
        foreach (var trigger in LevelPlayer.Chain())
        {
            if (LevelPlayer.ControlOf(trigger) is ConnectorController plug) player.CarryIn(plug);
            else player.Work(trigger);
            player.Host.StepSeconds(0.4);
        }
    }

    /// <summary>Turns any toggle on, a plug by carrying it into its socket.</summary>
    public static void TurnOnAny(this LevelPlayer player, BaseInteractableToogle toggle)
    {
        if (toggle is ConnectorController plug) player.CarryIn(plug);
        else player.TurnOn(toggle);
    }

    public static void CarryIn(this LevelPlayer player, ConnectorController plug)
    {
        if (plug.IsEnabled) return;
        var socket = Objects.FindAll<ConnectorFemale>()
            .Where(s => s.ConnectorType == plug.connectorType && !s.IsConnected && plug.IsCorrectFor(s))
            .OrderBy(s => Vector3.Distance(s.Transform.Position, plug.Transform.Position))
            .First();
        var from = player.ScreenOf(plug.GetComponent<BoxCollider>()!.Bounds.Center);
        var to = player.ScreenOf(socket.GetComponent<BoxCollider>()!.Bounds.Center);
        player.Down(from);
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / StepPixels));
        for (var i = 1; i <= steps; i++) player.Move(Vector2.Lerp(from, to, (float)i / steps));
        player.Host.StepSeconds(0.3);
        player.Up();
        player.Host.StepSeconds(0.3);
    }
}
