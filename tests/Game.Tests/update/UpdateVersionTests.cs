/*
 * Runs UpdateVersion against a local web server and a temporary data folder, and checks which
 * tables are fetched, stored and marked current. A test fills the server with manifest and serve,
 * calls check, then compares the request count, the stored files, the local manifest and the log.
 * The data folder and the request list live as long as the test, so a second check acts like the
 * next start while its requests add to the first ones. Dispose clears the static state that
 * tables, constants and network reachability would otherwise carry into other tests.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Config;
using Game.Tests.data;
using Game.Update;

namespace Game.Tests.update;

/// <summary>The version check against a loopback configuration host serving a manifest and tables.</summary>
public sealed class UpdateVersionTests : IDisposable
{
    /// <summary>
    /// These paths serve three ways: as keys in the manifest, as keys of the served files and as
    /// places below the version folder on disk.
    /// </summary>
    const string Reward = "Json/cfbt_reward.json";
    const string Line = "Json/cfbt_productLine.json";
    const string Consts = "Json/cf_const.json";
    // The shipped rewards (the level and store tables name them) with reward 101 paying 777 gold.
    static readonly string GoodReward = shippedRewardsWith101Paying777();
    const string GoodLine = """{ "5": { "id": 5, "name": "Fish", "type": 103, "products": "1|2" } }""";

    readonly string _root = TestFolder.NewPath();
    readonly string _data;
    readonly LoopbackServer _server = new();
    /// <summary>
    /// Replies by path below the version prefix. The handler looks here on each request, so a test
    /// can change an answer between two checks.
    /// </summary>
    readonly Dictionary<string, LoopbackServer.Reply> _files = new();
    DataHost _host;

    public UpdateVersionTests()
    {
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_data);
        settings(3.0);
        string prefix = new Uri(_server.Url).AbsolutePath + "merge/config/android/" + Application.version + "/";
        // The prefix is cut off before the lookup, which leaves for example
        // "Json/cfbt_reward.json". Anything outside the prefix or not served gets a 404.
        _server.Handler = r => r.Path.StartsWith(prefix, StringComparison.Ordinal) && _files.TryGetValue(r.Path.Substring(prefix.Length), out var reply)
            ? reply
            : new LoopbackServer.Reply(404, "");
    }

    public void Dispose()
    {
        // The host goes first, then the server it talks to, and the folder last, once neither is
        // using it.
        _host?.Dispose();
        _server.Dispose();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        ConfigSource.Reset();
        Tables.Reset();
        Constants.Reset();
        // A folder that can't be deleted must not fail a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string shippedRewardsWith101Paying777()
    {
        var rewards = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Json", "cfbt_reward.json")))!;
        // Only row 101 changes. The other rows must stay, because other tables refer to them.
        rewards["101"]!["items"] = "1,777";
        return rewards.ToJsonString();
    }

    /// <summary>
    /// Null means the loopback server, while an empty string is kept and stands for no host. The
    /// tests write this before they create a DataHost.
    /// </summary>
    void settings(double limit, string host = null) =>
        File.WriteAllText(Path.Combine(_data, "settings.json"), new JsonObject { ["configHost"] = host ?? _server.Url, ["updateTimeLimit"] = limit }.ToJsonString());

    /// <summary>
    /// Replaces the manifest served so far. JsonObject keeps the order of the entries, which the
    /// exact comparisons of the local manifest rely on.
    /// </summary>
    void manifest(params (string path, string version)[] entries)
    {
        var cfgs = new JsonObject();
        foreach (var (path, version) in entries) cfgs[path] = version;
        _files[UpdateVersion.VersionFile] = new LoopbackServer.Reply(200, new JsonObject { ["cfgs"] = cfgs }.ToJsonString());
    }

    void serve(string path, string body, int status = 200, int delayMs = 0) => _files[path] = new LoopbackServer.Reply(status, body, delayMs);

    /// <summary>Runs one check to its end; answers how often it reported completion.</summary>
    int check()
    {
        // Created on first use and then kept, so later checks in a test share one host and its
        // log.
        _host ??= new DataHost(dataDir: _data);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        int finished = 0;
        var uv = new UpdateVersion { OnFinish = () => finished++ };
        uv.CheckVersion();
        Assert.True(_host.StepUntil(() => finished > 0), "the check never finished");
        // One more frame gives a second completion the chance to be counted; callers expect
        // exactly 1.
        _host.Step();
        return finished;
    }

    string local(string path) => Path.Combine(_data, Application.version, path);

    string localManifest() => File.ReadAllText(local(UpdateVersion.VersionFile));

    /// <summary>
    /// Counts table requests since the test began, not since the last check.
    /// </summary>
    int tableRequests() => _server.Requests.Count(r => !r.Path.EndsWith(UpdateVersion.VersionFile, StringComparison.Ordinal));

    [Fact]
    public void A_first_start_downloads_every_table_the_loader_then_prefers_and_an_equal_manifest_downloads_nothing()
    {
        string consts = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Json", "cf_const.json")).Replace("\"interCd\": 180", "\"interCd\": 99");
        Assert.Contains("99", consts);
        manifest((Reward, "2"), (Consts, "7"));
        serve(Reward, GoodReward);
        serve(Consts, consts);

        Assert.Equal(1, check());
        Assert.Equal(2, tableRequests());
        Assert.Equal("""{"cfgs":{"Json/cfbt_reward.json":"2","Json/cf_const.json":"7"}}""", localManifest());
        // Loaded only after the check, so 777 gold and the 99 can come only from the downloaded
        // files.
        Tables.Init();
        Constants.Init();
        Assert.Equal("1,777", Tables.Rewards[101].Items);
        Assert.Equal(99, Constants.InterCd);

        Assert.Equal(1, check());
        // Still 2: with equal versions and both files in place, the second check asks for the
        // manifest alone.
        Assert.Equal(2, tableRequests());

        // A file that went missing is fetched again, though the manifest called it current.
        File.Delete(local(Reward));
        Assert.Equal(1, check());
        Assert.Equal(3, tableRequests());
        Assert.Equal(GoodReward, File.ReadAllText(local(Reward)));
    }

    [Fact]
    public void The_boot_waits_for_the_check_and_its_tables_load_in_the_same_start()
    {
        manifest((Reward, "2"));
        serve(Reward, GoodReward);
        using var game = GameTestHost.Boot(dataDir: _data, untilMain: false);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        for (int i = 0; i < 2000 && Game.Shell.SceneInfo.SceneName != "main"; i++)
        {
            game.Step();
            // The replies arrive in real time, not game time, so each step leaves the server 2 ms.
            // The limit of 2000 steps keeps a stuck boot from hanging the test.
            Thread.Sleep(2);
        }

        Assert.Equal("main", Game.Shell.SceneInfo.SceneName);
        Assert.Equal("1,777", Tables.Rewards[101].Items);
    }

    [Fact]
    public void Of_two_changed_tables_only_the_stored_one_is_marked_current_and_the_other_comes_at_the_next_start()
    {
        manifest((Reward, "2"), (Line, "3"));
        serve(Reward, "gone", status: 500);
        serve(Line, GoodLine);

        Assert.Equal(1, check());
        // An entry in the local manifest means the table was stored. The failed one is left out,
        // so it still counts as changed at the next start.
        Assert.Equal("""{"cfgs":{"Json/cfbt_productLine.json":"3"}}""", localManifest());
        Assert.False(File.Exists(local(Reward)));

        serve(Reward, GoodReward);
        Assert.Equal(1, check());
        Assert.Equal("""{"cfgs":{"Json/cfbt_reward.json":"2","Json/cfbt_productLine.json":"3"}}""", localManifest());
        // Two requests in the first check plus one in the second, which skips the table already
        // current.
        Assert.Equal(3, tableRequests());
    }

    [Theory]
    [InlineData("{}", "no rows")]
    [InlineData("[]", "expected a JSON Object")]
    [InlineData("not json", "refused")]
    [InlineData("""{ "1": { "id": 2, "items": "1,1" } }""", "row 1 has id 2")]
    [InlineData("big", "larger than")]
    public void A_bad_download_keeps_the_stored_table_and_its_version(string body, string logged)
    {
        // The first check stores version 1; the new version number then makes the second one try
        // the bad body.
        manifest((Reward, "1"));
        serve(Reward, GoodReward);
        check();

        manifest((Reward, "2"));
        // The big body is well-formed JSON with 9 MiB of digits, so its size is what gets it
        // refused.
        serve(Reward, body == "big" ? "{\"1\":{\"id\":1,\"items\":\"" + new string('1', 9 * 1024 * 1024) + "\"}}" : body);
        Assert.Equal(1, check());

        Assert.Equal(GoodReward, File.ReadAllText(local(Reward)));
        Assert.Equal("""{"cfgs":{"Json/cfbt_reward.json":"1"}}""", localManifest());
        Assert.True(_host.Logged(logged), "no log line with: " + logged);
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("Json/../../escape.json")]
    [InlineData("/tmp/escape.json")]
    [InlineData("Json\\cfbt_reward.json")]
    [InlineData("C:/Json/cfbt_reward.json")]
    [InlineData("Json/./cfbt_reward.json")]
    [InlineData("version_manifest.json")]
    [InlineData("Json/cfbt_unknown.json")]
    [InlineData("Json/cfbt_reward")]
    public void A_path_that_is_not_a_plain_table_path_is_refused_and_never_fetched(string path)
    {
        // The good second entry shows that a refused path is skipped without ending the check.
        manifest((path, "1"), (Line, "1"));
        // The refused path gets a working reply, so a fetch would be seen in the count. The
        // manifest's own name is left out, since serving it would overwrite the manifest.
        if (path != UpdateVersion.VersionFile) serve(path.TrimStart('/'), GoodReward);
        serve(Line, GoodLine);

        Assert.Equal(1, check());

        Assert.Equal(1, tableRequests());
        Assert.True(_host.Logged("manifest path refused"));
        Assert.Equal("""{"cfgs":{"Json/cfbt_productLine.json":"1"}}""", localManifest());
        Assert.False(File.Exists(Path.Combine(_root, "escape.json")));
        // From the version folder, "../escape.json" leads here, and so does
        // "Json/../../escape.json".
        Assert.False(File.Exists(Path.Combine(_data, "escape.json")));
    }

    [Fact]
    public void A_linked_table_folder_is_never_written_through()
    {
        string outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(_data, Application.version));
        // The version folder holds a link in place of the Json folder, so a plain write to the
        // table's path would land in outside.
        Directory.CreateSymbolicLink(Path.Combine(_data, Application.version, "Json"), outside);
        manifest((Reward, "2"));
        serve(Reward, GoodReward);

        Assert.Equal(1, check());

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The manifest is written but lists nothing: the table came down and could not be stored,
        // so it is not current.
        Assert.Equal("""{"cfgs":{}}""", localManifest());
        Assert.True(_host.Logged("WriteFile"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{"cfgs":[]}""")]
    [InlineData("""{"cfgs":{"Json/cfbt_reward.json":2}}""")]
    [InlineData("""{"cfgs":{"Json/cfbt_reward.json":"1","Json/cfbt_reward.json":"2"}}""")]
    public void A_manifest_that_is_not_one_ends_the_check_like_a_failed_request(string body)
    {
        _files[UpdateVersion.VersionFile] = new LoopbackServer.Reply(200, body);
        serve(Reward, GoodReward);

        Assert.Equal(1, check());

        Assert.Equal(0, tableRequests());
        // Unlike a failed table, a refused manifest leaves no local manifest at all, not even an
        // empty one.
        Assert.False(File.Exists(local(UpdateVersion.VersionFile)));
        Assert.True(_host.Logged("the manifest is refused"));
    }

    [Theory]
    [InlineData(false, "http://127.0.0.1:9/")]
    [InlineData(true, "")]
    [InlineData(true, "ftp://127.0.0.1/")]
    public void Offline_without_a_host_or_with_a_host_that_is_no_web_address_the_check_ends_before_it_returns(bool online, string host)
    {
        settings(3.0, host);
        // Built here and not through check, which would set the network to reachable and step the
        // host.
        _host = new DataHost(dataDir: _data);
        Application.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        int finished = 0;
        new UpdateVersion { OnFinish = () => finished++ }.CheckVersion();
        // No frame has run, so the callback fires inside CheckVersion and must be set before the
        // call.
        Assert.Equal(1, finished);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_download_slower_than_the_time_limit_is_dropped_and_the_check_still_ends()
    {
        settings(0.6);
        manifest((Reward, "2"), (Line, "3"));
        // The reply takes 4 s against a limit of 0.6 s, while the other table answers at once and
        // is stored as usual.
        serve(Reward, GoodReward, delayMs: 4000);
        serve(Line, GoodLine);

        Assert.Equal(1, check());

        Assert.Equal("""{"cfgs":{"Json/cfbt_productLine.json":"3"}}""", localManifest());
        Assert.False(File.Exists(local(Reward)));
    }
}
