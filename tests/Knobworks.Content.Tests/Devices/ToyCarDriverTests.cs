using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;

namespace Knobworks.Content.Tests.Devices;

[Collection("Engine statics")]
public sealed class ToyCarDriverTests
{
    /// <summary>Finger moves in screen pixels from the stick, and the way the car must go on the bench (sign of x, sign of z).</summary>
    [Theory]
    [InlineData(80f, 0f, 1, 0)]
    [InlineData(-80f, 0f, -1, 0)]
    [InlineData(0f, 80f, 0, 1)]
    [InlineData(60f, -60f, 1, -1)]
    public void The_garage_car_goes_where_the_finger_tips_the_remote_stick_and_comes_home_with_it(float dx, float dy, int signX, int signZ)
    {
        using var player = new LevelPlayer(seed: 1);
        player.Load(Household06.Name);
        var car = Objects.FindFirst<ToyCarDriver>()!;
        var stick = car.stick!;
        var home = car.Transform.Position;

        var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(stick));
        player.Finger.Drag(start, start + new Vector2(dx, dy));
        player.Host.StepSeconds(0.5);
        var moved = car.Transform.Position - home;
        Assert.Equal(signX, Sign(moved.X));
        Assert.Equal(signZ, Sign(moved.Z));

        // The stick stays where it is let go; a drag the other way brings it back.
        player.Finger.Drag(start, start - new Vector2(dx, dy));
        player.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(home, car.Transform.Position) < 0.01f, $"the car stopped {car.Transform.Position - home} from home");
        Assert.Equal(Vector2.Zero, stick.BaseValue);
    }

    private static int Sign(float v) => MathF.Abs(v) < 0.01f ? 0 : Math.Sign(v);
}
