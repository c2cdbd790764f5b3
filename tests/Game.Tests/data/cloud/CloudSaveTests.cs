/*
 * Plays the cloud save end to end: simulated computers sign in to a real sync server, and the
 * tests compare what the game holds with what the server stores. Records, CloudSave and
 * CloudProgress are static and speak for the computer that is running, so a test ends one computer
 * before it starts the next and copies what it needs into locals first. SignInByDialog goes
 * through the panel, other tests call CloudSave.SignIn directly, and CloudRecords looks at the
 * server from outside the game. Tests that stop a server or change its limits start their own on
 * pg.Shared instead of using pg.Server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.UI;
using Server.Tests;

namespace Game.Tests.data.cloud;

/// <summary>Cloud save from the game, against the real server on a throwaway PostgreSQL.</summary>
[Collection(PgCollection.Name)]
public sealed class CloudSaveTests(PgCluster pg)
{
    string Url => pg.Server.Url + "/sync/";
    const string Password = ServerHost.Password;

    /// <summary>
    /// Ends with the tap on the button. The answer comes later, so the caller waits with AllSent,
    /// Until or RestartAsAsked before it checks the outcome.
    /// </summary>
    static void SignInByDialog(CloudComputer pc, string name, string password, bool create)
    {
        CloudSignInPanel dialog = pc.OpenSignIn();
        pc.Type(dialog.NameField, name);
        pc.Type(dialog.PasswordField, password);
        // The password box shows dots only.
        Assert.Equal(new string(TextField.MaskChar, password.Length), dialog.PasswordField.Label.text.TrimEnd('|', ' '));
        Assert.Equal(name, dialog.NameField.Value);
        pc.Pointer.Tap((create ? dialog.CreateBtn : dialog.SignInBtn).rectTransform);
    }

    /// <summary>The player's records on the server, through a sign-in of the test's own.</summary>
    async Task<JsonObject> CloudRecords(string name)
    {
        ServerHost.Reply r = await pg.Server.Account("signin", name, Password);
        // Checked first, so that a refused sign-in fails here with its code and not on the token
        // lookup below.
        Assert.Equal(1, r.Code);
        return await pg.Server.Records((string)r.Data!["token"]!);
    }

    [Fact]
    public void Signed_in_from_the_settings_this_computer_is_saved_and_a_fresh_game_elsewhere_loads_it_without_asking()
    {
        string name = ServerHost.NewName("cloud");
        string seen;
        using (var first = new CloudComputer(Url))
        {
            first.Play(90);
            SignInByDialog(first, name, Password, create: true);
            Assert.True(first.AllSent(), "not signed in: " + CloudSave.Message);
            // A new account holds nothing to weigh against this computer's progress, so no
            // question comes up and the game goes on without a restart.
            Assert.Null(first.Top<CloudChoicePanel>());
            Assert.Null(first.Top<CloudSignInPanel>());
            Assert.Equal(0, first.Restarts);
            // A last change just before the game closes still reaches the cloud.
            Records.User.ChangeItem(Goods.Gold, 7, "test", false);
            // Taken before the block ends, while the first game still runs. No AllSent follows the
            // change of 7 gold, so its delivery is left to the closing of the computer.
            seen = CloudComputer.Seen();
        }

        using var second = new CloudComputer(Url, seed: 2);
        // The two states must differ before the sign-in, or the equality further down would hold
        // even if nothing had been loaded.
        Assert.NotEqual(seen, CloudComputer.Seen());
        Assert.False(CloudProgress.OfLocal().HasProgress);
        SignInByDialog(second, name, Password, create: false);
        // Nothing done here yet: the cloud copy loads without a question, and the game starts again on it.
        second.RestartAsAsked();
        Assert.True(second.AllSent());
        Assert.Equal(seen, CloudComputer.Seen());
        Assert.Equal((name, 1), (CloudSave.Account, second.Restarts));
        Assert.Null(second.Top<CloudChoicePanel>());
    }

    /// <summary>
    /// Runs the same steps once per answer. Two computers build up different progress, the second
    /// signs in to the first one's account, and a third computer shows which progress the server
    /// ended up with.
    /// </summary>
    [Theory]
    [InlineData(CloudChoice.ThisComputer)]
    [InlineData(CloudChoice.Cloud)]
    public async Task A_second_computer_with_progress_of_its_own_asks_which_to_keep_and_changes_nothing_before(CloudChoice choice)
    {
        string name = ServerHost.NewName("keep");
        string cloudSeen;
        CloudProgress cloud;
        using (var first = new CloudComputer(Url))
        {
            first.Play(120);
            Assert.True(CloudSave.SignIn(name, Password, create: true));
            Assert.True(first.AllSent());
            cloudSeen = CloudComputer.Seen();
            cloud = CloudProgress.OfLocal();
        }
        // The baseline for the DeepEquals check below: the server's records before the second
        // computer signs in.
        JsonObject cloudBefore = await CloudRecords(name);

        // Disposed by hand before the third computer starts and again by this using at the end of
        // the test, so Dispose has to bear a second call.
        using var second = new CloudComputer(Url, seed: 5);
        // Progress here is what brings the question up; a computer without any gets the cloud copy
        // unasked, as the test above shows.
        second.Play(30);
        string localSeen = CloudComputer.Seen();
        Assert.NotEqual(cloudSeen, localSeen);
        CloudProgress local = CloudProgress.OfLocal();
        Assert.True(CloudSave.SignIn(name, Password, create: false));
        Assert.True(second.Until(() => second.Top<CloudChoicePanel>() != null), CloudSave.Message);
        CloudChoicePanel question = second.Top<CloudChoicePanel>();
        Assert.Equal(CloudState.Choosing, CloudSave.State);
        // The cloud side is compared with the progress the first computer counted for itself, so
        // the panel must show what that computer had after its records were sent.
        foreach (var (shown, p) in new[] { (question.LocalTxt.text, local), (question.CloudTxt.text, cloud) })
        {
            Assert.Contains("Level " + p.Level, shown);
            Assert.Contains(p.SiteName + " " + p.SitePercent + "%", shown);
            Assert.Contains(p.Gold + " gold", shown);
        }

        // While the question is open, nothing is overwritten on either side, even by a change made meanwhile.
        Records.User.ChangeItem(Goods.Gems, 1, "test", false);
        // Taken again because the extra gem changed the local state. If this computer is kept,
        // that gem has to be kept with it.
        localSeen = CloudComputer.Seen();
        // Gives a post that should not happen the time to reach the server before the records are
        // compared.
        second.Game.Seconds(3);
        Assert.True(JsonNode.DeepEquals(cloudBefore, await CloudRecords(name)));
        Assert.Equal(localSeen, CloudComputer.Seen());

        second.Pointer.Tap((choice == CloudChoice.Cloud ? question.CloudBtn : question.LocalBtn).rectTransform);
        // Only the cloud answer replaces the records under the running game and so needs a new
        // start; keeping this computer just sends its records.
        if (choice == CloudChoice.Cloud) second.RestartAsAsked();
        Assert.True(second.AllSent(), CloudSave.Message);
        string kept = choice == CloudChoice.Cloud ? cloudSeen : localSeen;
        Assert.Equal(kept, CloudComputer.Seen());

        // The cloud holds the kept one: a third, fresh computer loads it.
        second.Dispose();
        using var third = new CloudComputer(Url, seed: 9);
        Assert.True(CloudSave.SignIn(name, Password, create: false));
        third.RestartAsAsked();
        Assert.Equal(kept, CloudComputer.Seen());
    }

    [Fact]
    public void A_fresh_game_counts_as_no_progress_and_one_move_on_the_board_counts()
    {
        using var pc = new CloudComputer(Url);
        Assert.False(CloudProgress.OfLocal().HasProgress);
        // Picks an open product without Creators that lies on a tile, and below it a tile without
        // a product, so the drag is a plain move and not a merge.
        Item moved = MergeBoard.ProductManager.Snapshot().First(p => p.Creators == null && p.Data.State == ItemState.Open && p.Tile != null);
        Tile empty = MergeBoard.MapManager.Tiles.SelectMany(r => r).First(t => t.Product == null);
        var pointer = new Engine.EventSystems.PointerDriver(pc.Game.Host);
        pointer.Drag(Engine.EventSystems.PointerDriver.CentreOf(moved.Tile.Trans), Engine.EventSystems.PointerDriver.CentreOf(empty.Trans));
        pc.Game.Frames(60);
        // Flushed by hand, so that the progress check does not hang on when the board would be
        // saved otherwise.
        BoardSave.FlushToSave();
        Assert.Same(moved, empty.Product);
        Assert.True(CloudProgress.OfLocal().HasProgress);
    }

    /// <summary>
    /// Uses a server of its own because it is stopped midway. The port is chosen beforehand so that
    /// the second server comes up under the URL the game already has.
    /// </summary>
    [Fact]
    public async Task A_dead_server_does_not_hold_play_up_and_the_queue_posts_once_it_is_back()
    {
        int port = FreePort();
        string url = "http://127.0.0.1:" + port + "/sync/";
        ServerHost server = await ServerHost.StartAsync(pg.Shared, "--urls", "http://127.0.0.1:" + port);
        string name = ServerHost.NewName("away");
        using var pc = new CloudComputer(url);
        try
        {
            Assert.True(CloudSave.SignIn(name, Password, create: true));
            Assert.True(pc.AllSent(), CloudSave.Message);
            await server.DisposeAsync();
            // Null marks the server as disposed, so the finally block does not dispose it again if
            // an assertion fails before the next one is up.
            server = null;

            // The next start: the board is up from this computer's records within the boot's frames, no waiting.
            pc.Restart();
            Assert.True(CloudSave.SignedIn);
            int gold = Records.User.GetItem(Goods.Gold);
            Records.User.ChangeItem(Goods.Gold, 11, "test", false);
            pc.Game.Frames(2);
            Assert.True(CloudSave.Queued > 0);
            // The check is tried again every few seconds; meanwhile the change waits, kept in the save.
            Assert.False(pc.Until(() => CloudSave.Queued == 0, 2));
            // One second more than the retry interval, so that a further check falls due while the
            // server is down; the queue must outlast it.
            pc.Game.Seconds(CloudSave.CheckRetrySeconds + 1);
            Assert.True(CloudSave.Queued > 0);

            server = await ServerHost.StartAsync(pg.Shared, "--urls", "http://127.0.0.1:" + port);
            // The limit of 30 leaves room for the next retry to come round and find the server.
            Assert.True(pc.AllSent(30), "still waiting: " + CloudSave.Queued);
            JsonObject records = await CloudRecords(name);
            Assert.Equal(gold + 11, (int)records["User"]!["items"]!["Gold"]!);
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
        }
    }

    public enum Trouble { WrongPassword, NameTaken, TooManyAttempts, Unreachable, ShortPassword, PlainHttpElsewhere, NoServer }

    /// <summary>
    /// Each case prepares one kind of refusal, then all go through the dialog. The same line must
    /// stand in CloudSave.Message and in the panel, which stays open.
    /// </summary>
    [Theory]
    [InlineData(Trouble.WrongPassword, CloudAccount.WrongPassword)]
    [InlineData(Trouble.NameTaken, CloudAccount.NameTaken)]
    [InlineData(Trouble.TooManyAttempts, CloudAccount.TooMany)]
    [InlineData(Trouble.Unreachable, CloudAccount.Unreachable)]
    [InlineData(Trouble.ShortPassword, CloudAccount.PasswordRule)]
    [InlineData(Trouble.PlainHttpElsewhere, CloudAccount.NotPrivate)]
    [InlineData(Trouble.NoServer, CloudAccount.NoServer)]
    public async Task Every_refusal_is_told_in_plain_words_and_leaves_the_game_signed_out(Trouble trouble, string told)
    {
        string name = ServerHost.NewName("no");
        string url = Url, password = Password;
        ServerHost own = null;
        switch (trouble)
        {
            case Trouble.WrongPassword:
                Assert.Equal(1, (await pg.Server.Account("create", name, Password)).Code);
                password = "not the password";
                break;
            case Trouble.NameTaken:
                // The account exists already, so pressing the create button for the same name is
                // refused although the password matches.
                Assert.Equal(1, (await pg.Server.Account("create", name, Password)).Code);
                break;
            case Trouble.TooManyAttempts:
                // With the limit at 2, the create and the sign-in below use up the allowance, so
                // the dialog's attempt is the third and is refused even with the right password.
                own = await ServerHost.StartAsync(pg.Shared, "--limits:signinPerAccountPer10Minutes", "2");
                url = own.Url + "/sync/";
                Assert.Equal(1, (await own.Account("create", name, Password)).Code);
                Assert.Equal(1, (await own.Account("signin", name, Password)).Code);
                break;
            case Trouble.Unreachable: url = "http://127.0.0.1:" + FreePort() + "/sync/"; break;
            case Trouble.ShortPassword: password = "short"; break;
            case Trouble.PlainHttpElsewhere: url = "http://sync.example.invalid/sync/"; break;
            case Trouble.NoServer: url = ""; break;
        }
        try
        {
            using var pc = new CloudComputer(url);
            SignInByDialog(pc, name, password, create: trouble == Trouble.NameTaken);
            // The state is SignedOut before the attempt too, so the wait also needs the message to
            // have moved off the standing signed-out line.
            Assert.True(pc.Until(() => CloudSave.State == CloudState.SignedOut && CloudSave.Message != CloudSave.SignedOutLine), CloudSave.Message);
            pc.Game.Frames(2);
            CloudSignInPanel dialog = pc.Top<CloudSignInPanel>();
            Assert.NotNull(dialog);
            Assert.Equal((told, told), (CloudSave.Message, dialog.MessageTxt.text));
            Assert.False(DataManager.I.Logined);
            // A refused attempt must leave no login file for the next start to pick up, and no
            // password in the log.
            Assert.False(File.Exists(Path.Combine(pc.DataDir, CloudLogin.FileName)));
            Assert.DoesNotContain(pc.Game.Logs, l => l.text.Contains(password, StringComparison.Ordinal));
        }
        finally
        {
            if (own != null) await own.DisposeAsync();
        }
    }

    /// <summary>
    /// Follows one login through its life: written to a file at sign-in, used by the next start,
    /// then removed here and ended on the server by signing out.
    /// </summary>
    [Fact]
    public async Task The_sign_in_is_kept_for_the_next_start_without_the_password_and_signing_out_ends_it()
    {
        string name = ServerHost.NewName("kept");
        using var pc = new CloudComputer(Url);
        SignInByDialog(pc, name, Password, create: true);
        Assert.True(pc.AllSent(), CloudSave.Message);
        string file = Path.Combine(pc.DataDir, CloudLogin.FileName);
        string text = File.ReadAllText(file);
        string token = (string)JsonNode.Parse(text)!["token"]!;
        Assert.True(CloudAccount.IsToken(token));
        Assert.DoesNotContain(Password, text);
        // Only the owner may read or write the file, since the token in it is enough to sign in.
        // File.GetUnixFileMode throws on Windows, so this test needs a Unix system.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        pc.Restart();
        Assert.True(pc.AllSent());
        // The cloud holds nothing newer than this computer, so the start signs in from the file
        // without asking for another restart.
        Assert.Equal((CloudState.SignedIn, name, false), (CloudSave.State, CloudSave.Account, GameRestart.Requested));
        Assert.DoesNotContain(pc.Game.Logs, l => l.text.Contains(Password, StringComparison.Ordinal) || l.text.Contains(token, StringComparison.Ordinal));

        SettingPanel settings = SettingPanel.Open();
        pc.Game.Frames(30);
        Assert.Equal(("Signed in as " + name, "Sign out"), (settings.CloudStatusTxt.text, settings.CloudBtnTxt.text));
        pc.Pointer.Tap(settings.CloudBtn.rectTransform);
        Assert.Equal(("Not signed in", "Sign in"), (settings.CloudStatusTxt.text, settings.CloudBtnTxt.text));
        Assert.False(File.Exists(file));
        // The panel and the file change right after the tap, while the server is told in the
        // background; the token is tried only once the log reports that as done.
        Assert.True(pc.Until(() => pc.Game.Logged("cloud save: signed out")));
        // Shows that the token is refused by the server itself and not merely forgotten on this
        // computer.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await pg.Server.Load(token)).Status);
        pc.Restart();
        Assert.Equal(CloudState.SignedOut, CloudSave.State);
    }

    /// <summary>
    /// Starts the game three times on one data folder: to create the account, to meet a newer cloud
    /// copy with nothing waiting here, and to meet one while a local change waits.
    /// </summary>
    [Fact]
    public async Task At_start_a_newer_cloud_copy_loads_when_nothing_waits_here_and_the_question_comes_when_both_changed()
    {
        int port = FreePort();
        string url = "http://127.0.0.1:" + port + "/sync/";
        string[] at = { "--urls", "http://127.0.0.1:" + port };
        ServerHost server = await ServerHost.StartAsync(pg.Shared, at);
        string name = ServerHost.NewName("start"), dir = CloudComputer.NewFolder();
        try
        {
            using (var pc = new CloudComputer(url, dataDir: dir))
            {
                pc.Play(60);
                Assert.True(CloudSave.SignIn(name, Password, create: true));
                Assert.True(pc.AllSent(), CloudSave.Message);
            }
            // Another computer plays meanwhile.
            ServerHost.Reply other = await server.Account("signin", name, Password);
            string otherToken = (string)other.Data!["token"]!;
            // Stands in for the other computer by posting a single field by its path; the rest of
            // the cloud copy stays as the first run left it.
            Assert.Equal(1, (await server.Post(otherToken, "{\"User.items.Gold\": 4321}")).Code);

            using (var pc = new CloudComputer(url, dataDir: dir))
            {
                // Loaded on the loading screen, or (when the answer came after the board was up) by a restart.
                Assert.True(pc.Settled());
                Assert.True(pc.AllSent());
                Assert.Equal((4321, CloudState.SignedIn), (Records.User.GetItem(Goods.Gold), CloudSave.State));
                Assert.Null(pc.Top<CloudChoicePanel>());

                // The server goes away; a change made now waits in the save past the quit.
                await server.DisposeAsync();
                server = null;
                Records.User.ChangeItem(Goods.Gems, 3, "test", false);
                pc.Game.Frames(2);
                Assert.True(CloudSave.Queued > 0);
            }
            server = await ServerHost.StartAsync(pg.Shared, at);
            // Now both sides have moved on: the gems wait in this folder's save and the level has
            // changed on the server, so neither copy can be loaded without losing something.
            Assert.Equal(1, (await server.Post(otherToken, "{\"User.level\": 9}")).Code);

            using (var pc = new CloudComputer(url, dataDir: dir))
            {
                int gems = Records.User.GetItem(Goods.Gems), level = Records.User.Level;
                // Makes sure the two sides differ in level, or the texts of the question could not
                // be told apart.
                Assert.NotEqual(9, level);
                Assert.True(pc.Until(() => pc.Top<CloudChoicePanel>() != null), CloudSave.Message);
                CloudChoicePanel question = pc.Top<CloudChoicePanel>();
                Assert.Contains("Level " + level, question.LocalTxt.text);
                Assert.Contains("Level 9", question.CloudTxt.text);
                pc.Pointer.Tap(question.LocalBtn.rectTransform);
                Assert.True(pc.AllSent(), CloudSave.Message);
                JsonObject cloud = await server.Records(otherToken);
                // Keeping this computer puts its level back over the 9 and brings in the 3 gems
                // that waited. Gold is 4321 on both sides, since the second start had loaded it.
                Assert.Equal((level, gems, 4321), ((int)cloud["User"]!["level"]!, (int)cloud["User"]!["items"]!["Gems"]!, (int)cloud["User"]!["items"]!["Gold"]!));
            }
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
            CloudComputer.RemoveFolder(dir);
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The listener is stopped before the
    /// return, so a server can then bind the port, or nothing answers there.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
