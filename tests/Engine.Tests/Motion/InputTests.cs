/*
 * Checks the static Input state frame by frame: touches and their phases, the primary pointer, the
 * UI hook, the gyroscope and the errors of the script parser. Input comes from a parsed script or
 * from SetTouch on the backend, and it shows in Input only once Frames has run.
 */
using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.TestKit;
using In = Digtown.Engine.Input.Input;

namespace Digtown.Engine.Tests.Motion;

public class InputTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose()
    {
        In.UIHitTest = null;
        _game.Dispose();
    }

    [Fact]
    public void ScriptedFingersHavePhases_AndThePrimaryPointerFollowsTheFirst()
    {
        // The first number of a line is the frame it acts on. Finger 7 has no line for frame 3 and
        // simply stays down.
        _game.Backend.UseScript(InputScript.Parse("""
            1 touch 7 100 200
            2 touch 7 110 200
            2 touch 9 300 300
            3 touch 9 300 300
            4 lift 7
            """));
        _game.Frames();
        Assert.Equal(new Touch(7, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), In.GetTouch(0));
        Assert.True(In.PointerDown);
        _game.Frames();
        Assert.Equal(2, In.TouchCount);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 0)), (In.GetTouch(0).Phase, In.GetTouch(0).DeltaPosition));
        Assert.Equal(TouchPhase.Began, In.GetTouch(1).Phase);
        Assert.Equal(new Vector2(110, 200), In.PointerPosition);
        _game.Frames();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(1).Phase);
        _game.Frames();
        // A lifted finger stays listed for one more frame as Ended, behind those still down, so
        // the primary pointer passes to finger 9 in that same frame.
        Assert.Equal([(9, TouchPhase.Stationary), (7, TouchPhase.Ended)], Enumerable.Range(0, In.TouchCount).Select(i => (In.GetTouch(i).FingerId, In.GetTouch(i).Phase)));
        Assert.Equal(new Vector2(300, 300), In.PointerPosition);
        _game.Frames();
        Assert.Equal(1, In.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(1));
    }

    [Fact]
    public void OverUIAsksTheHook_ForThePointerAndForAFinger()
    {
        _game.Backend.SetTouch(3, new Vector2(50, 900));
        _game.Frames();
        // Without a hook nothing counts as UI, even at y 900.
        Assert.False(In.IsPointerOverUI());
        In.UIHitTest = p => p.Y > 800;
        Assert.True(In.IsPointerOverUI());
        Assert.True(In.IsPointerOverUI(3));
        // There is no finger 4, which reads as not over the UI.
        Assert.False(In.IsPointerOverUI(4));
        _game.Backend.SetTouch(3, new Vector2(50, 100));
        _game.Frames();
        Assert.False(In.IsPointerOverUI(3));
    }

    [Fact]
    public void GyroscopeReadsZeroUntilEnabled_ThenTheScriptedRate()
    {
        _game.Backend.UseScript(InputScript.Parse("1 gyro 0.5 -0.25 0"));
        _game.Frames();
        Assert.Equal(Vector3.Zero, Gyroscope.RotationRate);
        // Enabling shows the rate scripted for frame 1 at once, without a further frame.
        Gyroscope.Enabled = true;
        Assert.Equal(new Vector3(0.5f, -0.25f, 0), Gyroscope.RotationRateUnbiased);
    }

    [Theory]
    [InlineData("1 touch 1 2", "'touch' takes 3 values")]
    [InlineData("1 touch x 2 3", "finger id 'x'")]
    [InlineData("1 lift 1.5", "finger id '1.5'")]
    public void BadTouchLinesAreRefusedWithTheirLine(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# fingers\n" + line, "pinch.txt"));
        Assert.StartsWith("pinch.txt:2:", e.Message);
        Assert.Contains(message, e.Message);
    }
}
