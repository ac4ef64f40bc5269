/*
 * Checks that SensorManager hands counts reported on another thread to its listeners on the main
 * thread, during a frame.
 */
using Digtown.Engine.Core;
using Digtown.Game.Activities;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Activities;

public class SensorManagerTests
{
    [Fact]
    public void Reports_from_the_plugins_thread_reach_each_listener_once_in_the_next_frame_with_the_latest_total()
    {
        using var game = TestGame.Start();
        var sensor = new SceneObject("SensorManager").AddComponent<SensorManager>();
        int main = Environment.CurrentManagedThreadId;
        var got = new List<(int Total, int Thread)>();
        Action<int> listener = total => got.Add((total, Environment.CurrentManagedThreadId));
        sensor.Add(listener);
        // Adding the same listener twice must still give one call, and a null listener must be
        // ignored.
        sensor.Add(listener);
        sensor.Add(null);
        game.Frames(1);
        Assert.Same(sensor, SensorManager.Instance);

        var plugin = new Thread(() =>
        {
            sensor.OnCountChange(7);
            sensor.OnCountChange(9);
        });
        plugin.Start();
        // Join ensures both reports are in before the check that nothing was delivered yet. The
        // next frame then passes on only the later total, 9, and further frames repeat nothing.
        plugin.Join();
        Assert.Empty(got);
        game.Frames(1);
        Assert.Equal([(9, main)], got);
        game.Frames(3);
        Assert.Single(got);

        sensor.Remove(listener);
        sensor.OnCountChange(10);
        game.Frames(1);
        Assert.Single(got);
    }
}
