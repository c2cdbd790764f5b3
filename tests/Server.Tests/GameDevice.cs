/*
 * Runs the game's client code without a window, with a manual clock, a fixed seed and memory-only
 * storage, so that a test decides when frames pass. A test builds a device, initialises Records,
 * then calls Step or StepUntil to let queued work and replies through. AllPosted and Snapshot are
 * static because they read DataManager.I, the state shared by the whole process; Dispose resets
 * it, so devices must follow one another and not overlap.
 */
using System.Text.Json.Nodes;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game;
using Game.Config;
using Game.Data;
using Game.Shell;

namespace Server.Tests;

/// <summary>The game's records and sync client on a headless engine over an empty in-memory key-value store.</summary>
public sealed class GameDevice : IDisposable
{
    readonly EngineHost _host;
    readonly string _dataDir = Directory.CreateTempSubdirectory("sunmarket-device-").FullName;

    public GameDevice()
    {
        _host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(),
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = _dataDir,
            Store = new MemoryKeyValueStore(),
        });
        Debug.logEnabled = false;
        GameServices.Reset();
        Constants.BagSlotStart = 3;
    }

    public void Step() => _host.Step(1f / 60f);

    public bool StepUntil(Func<bool> done)
    {
        // At most 2000 frames, about 33 seconds of game time. The condition is tested before the
        // first step, so one that already holds costs no frame.
        for (int i = 0; i < 2000 && !done(); i++)
        {
            Step();
            // The game clock moves only by Step, but the server's replies need real time; the
            // pause gives them up to about ten seconds in total.
            if (!done()) Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>Every store's queue is empty and no post is in flight.</summary>
    public static bool AllPosted() => DataManager.I.DictCls.Values.All(db => db switch
    {
        RecordStore<ItemsRecord> s => s.QueueDispatch.Count == 0 && !s.IsDequeueOpen,
        RecordStore<UserRecord> s => s.QueueDispatch.Count == 0 && !s.IsDequeueOpen,
        RecordStore<BoardRecord> s => s.QueueDispatch.Count == 0 && !s.IsDequeueOpen,
        RecordStore<SiteRecord> s => s.QueueDispatch.Count == 0 && !s.IsDequeueOpen,
        RecordStore<StoreRecord> s => s.QueueDispatch.Count == 0 && !s.IsDequeueOpen,
        _ => throw new InvalidOperationException("a record the test does not know: " + db.SDBName),
    });

    /// <summary>Every record as the service holds it: its persistent fields by name.</summary>
    public static JsonObject Snapshot()
    {
        var all = new JsonObject();
        foreach (IRecordStore db in DataManager.I.DictCls.Values)
        {
            var o = new JsonObject();
            foreach (RecordField f in RecordField.Of(db.GetClsType())) o[f.Name] = RecordJson.ToNode(f.Get(db.GetData()));
            all[db.SDBName] = o;
        }
        return all;
    }

    public void Dispose()
    {
        // The client is reset while its engine still exists, and the folder goes last, once the
        // host that was given it is disposed.
        DataManager.Reset();
        _host.Dispose();
        Directory.Delete(_dataDir, true);
    }
}
