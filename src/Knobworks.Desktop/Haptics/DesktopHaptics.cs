using System.Diagnostics;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Knobworks.Platform.Haptics;
using Raylib_cs;
using EngineColor = Knobworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Knobworks.Desktop.Haptics;

/// <summary>
/// The desktop's stand-in for the phone's vibration: the first gamepad rumbles when one is connected, and the
/// game area's edges glow briefly — warm for an impact, a green double pulse for success, a red triple pulse for
/// failure. The glow is drawn over the frame; it never moves the camera (touches are cast through it).
/// </summary>
internal sealed class DesktopHaptics : IHaptics, IFrameSystem
{
    private readonly record struct Pulse(double Start, float Seconds, EngineColor Color, float Strength, float Rumble);

    private static readonly EngineColor Warm = EngineColor.Hex("#FFB04A");
    private static readonly EngineColor Green = EngineColor.Hex("#3FCF6B");
    private static readonly EngineColor Red = EngineColor.Hex("#E8413A");

    private readonly GameWindow window;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Pulse> pulses = [];
    private readonly List<Pulse> rumbles = [];
    private bool warnedNoPad;

    private DesktopHaptics(GameWindow window) => this.window = window;

    /// <summary>Makes the desktop haptics the run's, drawing after the frame's render.</summary>
    public static DesktopHaptics Install(EngineRuntime runtime, GameWindow window)
    {
        var haptics = new DesktopHaptics(window);
        Platform.Haptics.Haptics.Install(runtime, haptics);
        runtime.AddSystem(FramePhase.AfterLateUpdate, haptics);
        return haptics;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>How strongly the edges glow now, 0 to 1.</summary>
    public float GlowLevel { get; private set; }

    public void Play(HapticKind kind)
    {
        if (!Enabled) return;
        var now = clock.Elapsed.TotalSeconds;
        // A new pattern replaces one still running, as a phone's motor would.
        pulses.Clear();
        rumbles.Clear();
        switch (kind)
        {
            case HapticKind.LightImpact: Add(now, 0.14f, Warm, 0.35f, 0.25f); break;
            case HapticKind.MediumImpact: Add(now, 0.22f, Warm, 0.6f, 0.5f); break;
            case HapticKind.Success:
                Add(now, 0.18f, Green, 0.75f, 0.6f);
                Add(now + 0.26, 0.18f, Green, 0.75f, 0.6f);
                break;
            case HapticKind.Failure:
                for (var i = 0; i < 3; i++) Add(now + i * 0.17, 0.11f, Red, 0.7f, 0.7f);
                break;
        }
    }

    private void Add(double start, float seconds, EngineColor color, float strength, float rumble)
    {
        var pulse = new Pulse(start, seconds, color, strength, rumble);
        pulses.Add(pulse);
        rumbles.Add(pulse);
    }

    /// <summary>Each frame after the render: start the rumbles that are due and draw the glow.</summary>
    public void Run()
    {
        var now = clock.Elapsed.TotalSeconds;
        Rumble(now);
        GlowLevel = 0f;
        var color = Warm;
        for (var i = pulses.Count - 1; i >= 0; i--)
        {
            var p = pulses[i];
            var t = (now - p.Start) / p.Seconds;
            if (t >= 1.0) { pulses.RemoveAt(i); continue; }
            if (t < 0.0) continue;
            // Up fast, down slower: a tap rather than a blink.
            var level = (float)(t < 0.25 ? t / 0.25 : 1.0 - (t - 0.25) / 0.75) * p.Strength;
            if (level > GlowLevel) { GlowLevel = level; color = p.Color; }
        }
        if (GlowLevel > 0f) DrawGlow(color, GlowLevel);
    }

    private void Rumble(double now)
    {
        for (var i = rumbles.Count - 1; i >= 0; i--)
        {
            var r = rumbles[i];
            if (r.Start > now) continue;
            rumbles.RemoveAt(i);
            if (!Raylib.IsGamepadAvailable(0))
            {
                if (!warnedNoPad) Log.Info("Haptics: no gamepad connected; vibration shows as a glow at the screen's edge only.");
                warnedNoPad = true;
                continue;
            }
            Raylib.SetGamepadVibration(0, r.Rumble, r.Rumble * 0.6f, r.Seconds);
        }
    }

    private void DrawGlow(EngineColor color, float level)
    {
        var a = window.Area;
        var band = Math.Max(8, (int)(Math.Min(a.Width, a.Height) * 0.06f));
        var edge = ToRl(color.WithAlpha(level));
        var clear = ToRl(color.WithAlpha(0f));
        Raylib.DrawRectangleGradientV(a.X, a.Y, a.Width, band, edge, clear);
        Raylib.DrawRectangleGradientV(a.X, a.Y + a.Height - band, a.Width, band, clear, edge);
        Raylib.DrawRectangleGradientH(a.X, a.Y, band, a.Height, edge, clear);
        Raylib.DrawRectangleGradientH(a.X + a.Width - band, a.Y, band, a.Height, clear, edge);
    }

    private static RlColor ToRl(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));
}
