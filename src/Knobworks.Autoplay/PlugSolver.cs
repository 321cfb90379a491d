using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Autoplay;

/// <summary>
/// Carries a plug into the socket that counts for it: down on the plug, across the room in short moves to a point
/// where the plug's own socket ray meets that socket, a short hold while the plug hovers there, and up. A plug
/// that must come out is tapped, which pulls it loose. Whether it worked is read from the plug afterwards.
/// </summary>
internal static class PlugSolver
{
    private const int Attempts = 3;

    /// <summary>Longest single move of the finger, in pixels: the plug follows a drag, it does not jump.</summary>
    private const float StepPixels = 40f;

    /// <summary>Samples per side of the grid laid over a socket's outline when its middle is covered.</summary>
    private const int GridSide = 5;

    public static bool Solve(Finger finger, ConnectorController plug, ToggleGoal goal)
    {
        for (var attempt = 0; attempt < Attempts && plug.IsEnabled != goal.On; attempt++)
        {
            // A plug still falling or sliding home is left to come to rest first.
            finger.WaitUntil(() => IsSettled(plug), 150);
            if (!TouchPoints.TryFindTouchPoint(plug, out var start)) return false;
            if (!goal.On)
            {
                finger.Tap(start);
                finger.Wait(SettleFrames(plug));
                continue;
            }

            if (TargetSocket(plug) is not { } socket || !TryFindSocketPoint(plug, socket, out var end)) return false;
            finger.Down(start);
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(start, end) / StepPixels));
            for (var i = 1; i <= steps; i++) finger.Move(Vector2.Lerp(start, end, (float)i / steps));
            // Hold still over the socket while the plug turns and hovers in front of it.
            finger.Wait(SettleFrames(plug));
            finger.Up();
            finger.Wait(SettleFrames(plug));
        }
        return plug.IsEnabled == goal.On;
    }

    /// <summary>The free socket of the plug's kind that counts for it, nearest on the screen; null when there is none.</summary>
    internal static ConnectorFemale? TargetSocket(ConnectorController plug)
    {
        ConnectorFemale? best = null;
        var bestDistance = float.PositiveInfinity;
        TouchPoints.TryScreenOf(plug.Transform.Position, out var from);
        foreach (var socket in Objects.FindAll<ConnectorFemale>())
        {
            if (socket.ConnectorType != plug.connectorType || socket.IsConnected || !plug.IsCorrectFor(socket)) continue;
            if (!TouchPoints.TryScreenOf(socket.Transform.Position, out var at)) continue;
            var distance = Vector2.DistanceSquared(at, from);
            if (distance >= bestDistance) continue;
            best = socket;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>A point on the screen where the plug's socket ray meets <paramref name="socket"/> first, near its middle.</summary>
    private static bool TryFindSocketPoint(ConnectorController plug, ConnectorFemale socket, out Vector2 point)
    {
        point = default;
        foreach (var collider in socket.GetComponents<Collider>())
        {
            var box = collider.Bounds;
            for (var ring = 0; ring <= GridSide; ring++)
            for (var i = -ring; i <= ring; i++)
            for (var j = -ring; j <= ring; j++)
            {
                if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring) continue;
                var offset = new Vector3(i, j, 0f) / (2f * GridSide + 1f) * 2f;
                if (!TouchPoints.TryScreenOf(box.Center + offset * box.Extents, out var p) || !TouchPoints.OnScreen(p)) continue;
                if (!TouchRaycast.Raycast<ConnectorFemale>(new Vector3(p, 0f), plug.FMask, out var hit) || !ReferenceEquals(hit, socket)) continue;
                point = p;
                return true;
            }
        }
        return false;
    }

    private static bool IsSettled(ConnectorController plug)
    {
        var body = plug.GetComponent<Rigidbody>();
        return body is null || body.IsKinematic || body.Velocity.LengthSquared() < 1e-4f;
    }

    /// <summary>Frames a plug's visual needs to finish a move: its tween time and a few more.</summary>
    private static int SettleFrames(ConnectorController plug)
    {
        var seconds = plug.GetComponent<ConnectorVisual>()?.duration ?? 0.2f;
        var frame = MathF.Max(Time.UnscaledDeltaTime, 1f / 120f);
        return Math.Clamp((int)MathF.Ceiling(seconds / frame) + 4, 4, 60);
    }
}
