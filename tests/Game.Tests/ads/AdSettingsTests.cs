/*
 * Writes a settings file into a test data folder, reads it through GameSettings.Current and
 * compares the result with the expected numbers, then checks that environment variables override
 * the file. The settings and the variables are shared by the whole process, so the test clears the
 * variables first and puts them back at the end. GameSettings.Reset must follow each change, or
 * Current keeps the values it has already read.
 */
using Engine.Core;
using Game.Data;
using Game.Tests.data;

namespace Game.Tests.ads;

/// <summary>The number settings of the ad network and the update: read, clamped, a wrong one left at its default.</summary>
public sealed class AdSettingsTests
{
    static readonly string[] EnvNames = { "SUNMARKET_AD_FILL_RATE", "SUNMARKET_AD_FAILURE_RATE", "SUNMARKET_UPDATE_TIME_LIMIT", "SUNMARKET_ANALYTICS_URL", "SUNMARKET_MEDIA_SOURCE" };

    /// <summary>
    /// Out-of-range values go to the nearest bound: 7 becomes 1.0, -1 becomes 0.0 and 600 becomes
    /// 10.0. A time limit of 0 gives the default 3.0 instead. Values of the wrong type also leave
    /// the defaults, but log an error.
    /// </summary>
    [Theory]
    [InlineData("{}", 1.0, 0.0, 3.0, false)]
    [InlineData("""{"adFillRate":0.25,"adFailureRate":0.5,"updateTimeLimit":1.5,"analyticsUrl":"http://127.0.0.1:9/c","mediaSource":"spring"}""", 0.25, 0.5, 1.5, false)]
    [InlineData("""{"adFillRate":7,"adFailureRate":-1,"updateTimeLimit":600}""", 1.0, 0.0, 10.0, false)]
    [InlineData("""{"updateTimeLimit":0}""", 1.0, 0.0, 3.0, false)]
    [InlineData("""{"adFillRate":"half","updateTimeLimit":null}""", 1.0, 0.0, 3.0, true)]
    public void Rates_and_the_time_limit_are_read_and_kept_in_range(string file, double fill, double failure, double limit, bool logsError)
    {
        using var h = new DataHost();
        File.WriteAllText(Path.Combine(Application.persistentDataPath, GameSettings.FileName), file);
        var saved = EnvNames.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            // Otherwise a variable set on the developer's machine would win over the file under
            // test.
            foreach (string n in EnvNames) Environment.SetEnvironmentVariable(n, null);
            GameSettings s = GameSettings.Current;
            Assert.Equal((fill, failure, limit), (s.AdFillRate, s.AdFailureRate, s.UpdateTimeLimit));
            Assert.Equal(logsError, h.Logs.Any(l => l.type == LogType.Error && l.text.Contains("settings")));

            Environment.SetEnvironmentVariable("SUNMARKET_AD_FILL_RATE", "0.1");
            Environment.SetEnvironmentVariable("SUNMARKET_MEDIA_SOURCE", "env-campaign");
            GameSettings.Reset();
            Assert.Equal((0.1, "env-campaign"), (GameSettings.Current.AdFillRate, GameSettings.Current.MediaSource));
        }
        finally
        {
            // A variable that did not exist was saved as null, and setting null removes it again.
            foreach (var kv in saved) Environment.SetEnvironmentVariable(kv.Key, kv.Value);
            GameSettings.Reset();
        }
    }
}
