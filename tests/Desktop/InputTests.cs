/*
 * Checks how raw input becomes values the game can use: stick axes from keys, gamepad and a
 * floating on-screen stick, the time step of a frame, and whether a display is present. StickAxes,
 * FrameClock and DisplayCheck are tested as plain functions. FloatingStick keeps its base and its
 * held state between calls to Update, so its tests are sequences in which each step depends on the
 * one before.
 */
using System.Numerics;
using Velvetine.Desktop.Input;
using Velvetine.Desktop.Shell;

namespace Velvetine.Tests.Desktop;

public class InputTests
{
    /// <summary>
    /// NaN needs its own case, since an ordinary clamp lets it through; it becomes 0, while the
    /// infinities go to the ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    public void AxesAreAlwaysWithinMinusOneToOne(float raw, float expected) => Assert.Equal(expected, StickAxes.Sanitize(raw));

    [Fact]
    public void KeyDiagonalsAreShortenedLikeARealStick()
    {
        var diagonal = StickAxes.FromKeys(left: false, right: true, down: false, up: true);
        // Right and up together would be (1, 1), 1.41 long; shortened, each axis is about 0.71.
        // Opposite keys cancel out.
        Assert.Equal(1f, diagonal.Length(), 4);
        Assert.True(diagonal.X > 0 && diagonal.Y > 0);
        Assert.Equal(new Vector2(-1, 0), StickAxes.FromKeys(true, false, false, false));
        Assert.Equal(Vector2.Zero, StickAxes.FromKeys(true, true, true, true));
    }

    [Fact]
    public void HeldStickWinsThenGamepadThenKeys()
    {
        var keys = new Vector2(1, 0);
        var pad = new Vector2(0, -0.5f);
        Assert.Equal(new Vector2(0, 0.3f), StickAxes.Combine(new Vector2(0, 0.3f), pad, keys));
        // A held stick resting in its centre still wins: the player is touching it.
        Assert.Equal(Vector2.Zero, StickAxes.Combine(Vector2.Zero, pad, keys));
        // Null means the stick is not held, which differs from a held stick at zero. A gamepad at
        // zero, though, counts as idle and lets the keys through.
        Assert.Equal(pad, StickAxes.Combine(null, pad, keys));
        Assert.Equal(keys, StickAxes.Combine(null, Vector2.Zero, keys));
        // A held stick with broken numbers gives zero and does not fall back to the gamepad.
        Assert.Equal(Vector2.Zero, StickAxes.Combine(new Vector2(float.NaN, float.NaN), pad, keys));
    }

    [Fact]
    public void DeadZoneStartsFromZeroAndStillReachesFullDeflection()
    {
        Assert.Equal(Vector2.Zero, StickAxes.ApplyDeadZone(new Vector2(0.1f, 0), 0.15f));
        Assert.Equal(1f, StickAxes.ApplyDeadZone(new Vector2(1, 0), 0.15f).X, 4);
        // The range beyond the dead zone is stretched to start at zero: (0.16 - 0.15) / 0.85 is
        // about 0.01. Passing 0.16 through unchanged would make a jump at the edge and fail here.
        Assert.True(StickAxes.ApplyDeadZone(new Vector2(0.16f, 0), 0.15f).X < 0.05f);
        Assert.True(StickAxes.ApplyDeadZone(new Vector2(1, 1), 0.15f).Length() <= 1.0001f);
    }

    [Fact]
    public void FloatingStickAppearsWhereThePressLandsAndReadsTheDrag()
    {
        var stick = new FloatingStick { Radius = 100 };
        stick.Update(true, new Vector2(400, 300));
        Assert.True(stick.Held);
        Assert.Equal(new Vector2(400, 300), stick.Origin);
        Assert.Equal(Vector2.Zero, stick.Axes);

        stick.Update(true, new Vector2(500, 300)); // full drag right
        Assert.Equal(1f, stick.Axes.X, 4);
        Assert.Equal(0f, stick.Axes.Y, 4);

        stick.Update(true, new Vector2(400, 250)); // half a radius up the screen: y grows downwards, the axis upwards
        // The base is still at (400, 300), as a drag of exactly one radius does not pull it. A
        // plain 50 / 100 would give 0.5 and fail, so the reading must lie a little below that.
        Assert.True(stick.Axes.Y > 0.4f && stick.Axes.Y < 0.5f, $"axes {stick.Axes}");

        stick.Update(false, new Vector2(400, 250));
        Assert.False(stick.Held);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void DraggingPastTheRingPullsTheBaseAlongSoReversingIsImmediate()
    {
        var stick = new FloatingStick { Radius = 100 };
        stick.Update(true, new Vector2(0, 0));
        stick.Update(true, new Vector2(300, 0));
        // The pointer is 300 away and the radius is 100, so the base follows to 200. Going back to
        // 100 is then a full radius to its left, although still right of the first press.
        Assert.Equal(new Vector2(200, 0), stick.Origin);
        Assert.Equal(1f, stick.Axes.X, 4);

        stick.Update(true, new Vector2(100, 0)); // back left of the dragged base
        Assert.True(stick.Axes.X < -0.9f, $"axes {stick.Axes}");
    }

    [Fact]
    public void ABrokenPointerReleasesTheStick()
    {
        var stick = new FloatingStick();
        stick.Update(true, new Vector2(10, 10));
        // The button is still reported as down, but a position that is not a number must end the
        // hold.
        stick.Update(true, new Vector2(float.NaN, 10));
        Assert.False(stick.Held);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    /// <summary>
    /// Steps stay between 0 and 0.1 s: a stall of 30 s counts as 0.1, and negative or NaN times
    /// count as no time at all.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(30f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    public void FrameTimeIsClampedSoAStallNeverTeleports(float raw, float expected) => Assert.Equal(expected, FrameClock.Clamp(raw));

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsFoundFromTheEnvironment(string? display, string? wayland, bool expected)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        // This stands in for the real environment, so the result does not depend on the machine;
        // blank values count as unset.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, DisplayCheck.HasDisplay(Env));
    }

    [Fact]
    public void NoDisplayMessagePointsAtHeadless() =>
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage, StringComparison.Ordinal);
}
