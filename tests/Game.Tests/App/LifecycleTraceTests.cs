/*
 * Drives a booted game through a 42-second pause and a quit, then reads the trace file those
 * events leave behind. The trace is installed only when the lookup passed to InstallIfAsked
 * returns a path for its variable. Uninstall runs in a finally block so that the trace does not
 * outlast the test.
 */
using App;

namespace Game.Tests.App;

/// <summary>The window checks read pause, resume and quit from this trace, as the game's log is off.</summary>
public class LifecycleTraceTests
{
    [Fact]
    public void Records_the_pause_the_time_away_and_the_quit_while_the_log_stays_off()
    {
        using var game = GameTestHost.Boot();
        string path = Path.Combine(game.DataDir, "trace.txt");
        try
        {
            LifecycleTrace.InstallIfAsked(name => name == LifecycleTrace.Variable ? path : null);
            game.Step();
            game.Pause(42);
            game.Host.Quit();

            var lines = File.ReadAllLines(path);
            Assert.False(Engine.Core.Debug.logEnabled);
            Assert.Equal("start", lines[0]);
            Assert.Contains("pause", lines);
            Assert.Contains("resume", lines);
            Assert.Contains(lines, l => l.StartsWith("GTimer OnApplicationPause", StringComparison.Ordinal) && l.Contains("deltaSeconds: 42"));
            // The quit must be the last line, so nothing may be traced after it.
            Assert.Equal("quit", lines[^1]);
        }
        finally { LifecycleTrace.Uninstall(); }
    }

    [Fact]
    public void Without_the_variable_nothing_is_added()
    {
        using var game = GameTestHost.Boot();
        LifecycleTrace.InstallIfAsked(_ => null);
        // Neither a scene object nor a text file may appear.
        Assert.Null(Engine.Core.GameObject.Find("LifecycleTrace"));
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.txt"));
    }
}
