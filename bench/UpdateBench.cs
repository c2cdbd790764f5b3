/*
 * Measures how long the version check keeps a boot waiting, first without a host and then against
 * a local listener that accepts but stays silent, and afterwards what analytics events cost.
 * checkMs drives the check by stepping the engine until its callback fires. The settings file is
 * written between the two checks, and the cached settings are reset so that the second one uses
 * it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Ads;
using Game.Data;
using Game.Update;

namespace Bench;

/// <summary>
/// The version check's cost to the boot: with no host configured (goal ≤ 5 ms), and with a host that takes
/// the connection but never answers (goal: done within the settings' time limit, 3 s by default); and what
/// tracking an analytics event costs the frame (the files are written in the background).
/// </summary>
public static class UpdateBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = new EngineHost(new EngineOptions { Backend = new HeadlessBackend(), Clock = new ManualClockSource(), Seed = 1, DataPath = dir, Store = new MemoryKeyValueStore() });
        try
        {
            Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            Console.WriteLine($"   no host configured: {checkMs(host):0.000} ms until the check reports completion");

            // Port 0 lets the system choose a free port, which is read back for the settings file.
            var silent = new TcpListener(IPAddress.Loopback, 0);
            silent.Start();
            // Holding the accepted sockets keeps them from being collected and closed, which would
            // end the client's wait early.
            var held = new List<Socket>();
            // Nobody awaits this loop; it ends when stopping the listener makes the pending accept
            // throw.
            _ = Task.Run(async () => { while (true) held.Add(await silent.AcceptSocketAsync()); });
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{\"configHost\":\"http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/\"}");
            GameSettings.Reset();
            Console.WriteLine($"   host that never answers: {checkMs(host):0} ms until the check reports completion (limit {GameSettings.Current.UpdateTimeLimit:0.0} s)");
            silent.Stop();

            LogEvent.Reset();
            var sw = Stopwatch.StartNew();
            const int n = 10_000;
            for (int i = 0; i < n; i++) LogEventBattle.MergeItem(1001);
            sw.Stop();
            Console.WriteLine($"   analytics: {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} µs per event on the frame thread");
            sw.Restart();
            LogEvent.Flush();
            Console.WriteLine($"   analytics: {sw.Elapsed.TotalMilliseconds:0} ms to write {n} events at flush");
            LogEvent.Reset();
        }
        finally
        {
            host.Dispose();
            // Drops the settings naming the silent listener, so later scenarios in this process do
            // not use them.
            GameSettings.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Completion arrives through OnFinish, so frames are stepped until it sets done. The 20 s cap
    /// keeps a check that never reports from hanging the bench.
    /// </summary>
    static double checkMs(EngineHost host)
    {
        bool done = false;
        var uv = new UpdateVersion { OnFinish = () => done = true };
        var sw = Stopwatch.StartNew();
        uv.CheckVersion();
        while (!done && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(1f / 60f);
            // Gives background network work time to proceed, at the price of a resolution of about
            // a millisecond or worse.
            if (!done) Thread.Sleep(1);
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}
