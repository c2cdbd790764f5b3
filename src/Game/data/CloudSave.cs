using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Storage;
using Game.Shell;

namespace Game.Data;

public enum CloudState
{
    SignedOut,
    /// <summary>The account request or the first load of the cloud copy is under way.</summary>
    SigningIn,
    /// <summary>This computer and the cloud both have progress: the player is asked which to keep.</summary>
    Choosing,
    SignedIn,
}

public enum CloudChoice { ThisComputer, Cloud }

/// <summary>
/// Cloud save on top of the sync client: signing in (or creating the account) through the server's account
/// requests, the sign-in kept for the next start, and which records win when this computer and the cloud
/// differ. The records always load locally first, so play never waits for the server; the cloud copy is
/// checked in the background, and the queued changes are held back until that check has settled who wins.
/// Taking the cloud copy restarts the game on it.
/// </summary>
public static class CloudSave
{
    public const string PasswordVariable = "SUNMARKET_SYNC_PASSWORD";
    /// <summary>The cloud copy the player chose, kept in the save until the restart has loaded it.</summary>
    public const string PendingCopyKey = "Cloud.pendingCopy";

    public const string SignedOutLine = "Not signed in. Progress is kept on this computer only.";
    public const string EndedLine = "Your cloud sign-in has ended. Sign in again in the settings to keep saving to the cloud.";
    public const string CancelledLine = "Not signed in. Nothing was changed.";

    /// <summary>How long the quit (and a sign-out) waits for the last changes to reach the server.</summary>
    public static readonly TimeSpan PostBeforeLeaving = TimeSpan.FromSeconds(3);
    /// <summary>Seconds between checks of the cloud copy while the server does not answer.</summary>
    public const float CheckRetrySeconds = 10f;

    public static ICloudPrompt Prompt { get; set; } = NoCloudPrompt.Instance;

    public static CloudState State { get; private set; }
    /// <summary>The account signed in, or being signed in; null when signed out.</summary>
    public static string? Account { get; private set; }
    /// <summary>The last thing to tell the player about the cloud save, in plain words.</summary>
    public static string Message { get; private set; } = SignedOutLine;

    /// <summary>Raised whenever the state or the message changes (the settings redraw).</summary>
    public static event Action? Changed;

    public static bool SignedIn => State == CloudState.SignedIn;
    public static int Queued => DataManager.I.Logined ? DataManager.I.QueuedChanges : 0;

    // The sign-in being made or resumed, and the cloud copy waiting for the player's answer.
    static CloudLogin? _login;
    static JsonObject? _remote;
    static (CloudProgress local, CloudProgress cloud)? _question;
    static bool _fromStored;
    static string? _tell;
    static float _checkIn = -1;

    // --sync-account: signed in once the main screen is up, without the dialog.
    static string? _scriptedName;
    static bool _scriptedCreate;
    static bool _scriptedDue;
    static TextWriter? _scriptOut;

    static bool _watchingQuit;

    static string DataDir => Application.persistentDataPath;

    /// <summary>Asks the boot to sign in as <paramref name="name"/> (password from the environment); errors go to <paramref name="errors"/>.</summary>
    public static void SignInFromFlags(string name, bool create, TextWriter? errors)
    {
        _scriptedName = name;
        _scriptedCreate = create;
        _scriptOut = errors;
    }

    /// <summary>
    /// The boot's step, right after the records were read from this computer: a cloud copy chosen before a
    /// restart is laid over them, then the kept sign-in resumes (its check runs in the background) or the
    /// scripted sign-in is armed.
    /// </summary>
    public static void AfterLocalLoad()
    {
        CloudSaveHost.Ensure();
        WatchQuit();
        ApplyPendingCopy();
        Uri? server = CloudAccount.CheckServer(GameSettings.Current.SyncUrl, out string? serverProblem);
        CloudLogin? stored = CloudLogin.Load(DataDir);
        if (stored != null && (server == null || !stored.IsFor(server)))
        {
            Debug.LogWarning("cloud save: the kept sign-in was made with another server address (" + (serverProblem ?? "now " + server) + "); signed out");
            CloudLogin.Delete(DataDir);
            stored = null;
        }
        if (stored != null && _scriptedName != null && !string.Equals(stored.Account, _scriptedName, StringComparison.OrdinalIgnoreCase))
        {
            Debug.Log("cloud save: signed in as " + stored.Account + ", asked for " + _scriptedName + ": signing out first");
            EndStored(stored, server!);
            stored = null;
        }
        if (stored != null) Resume(stored);
        else if (_scriptedName != null) _scriptedDue = true;
        Raise();
    }

    static void ApplyPendingCopy()
    {
        if (!PlayerPrefs.HasKey(PendingCopyKey)) return;
        string text = PlayerPrefs.GetString(PendingCopyKey, "");
        PlayerPrefs.DeleteKey(PendingCopyKey);
        JsonObject? data = RecordJson.ParseObject(text);
        if (data == null)
        {
            Debug.LogError("cloud save: the chosen cloud copy cannot be read; this computer's records stay");
            return;
        }
        LoadNow(data);
    }

    // ---- signing in ----

    /// <summary>
    /// Creates the account (<paramref name="create"/>) or signs in with the server address from the settings.
    /// False (with <see cref="Message"/> saying why) when it cannot start.
    /// </summary>
    public static bool SignIn(string name, string password, bool create)
    {
        if (State is CloudState.SigningIn or CloudState.Choosing) return false;
        name = (name ?? "").Trim();
        Uri? server = CloudAccount.CheckServer(GameSettings.Current.SyncUrl, out string? problem);
        problem ??= CloudAccount.CheckName(name) ?? CloudAccount.CheckPassword(password);
        if (server == null || problem != null) return Fail(problem!);
        if (State == CloudState.SignedIn) SignOut();
        State = CloudState.SigningIn;
        Account = name;
        _login = null;
        Message = create ? "Creating the account…" : "Signing in…";
        Raise();
        CloudAccount.Send(server, create, name, password, reply => OnAccountReply(reply, server, name));
        return true;
    }

    static void OnAccountReply(CloudAccountReply reply, Uri server, string name)
    {
        if (State != CloudState.SigningIn || _login != null || !string.Equals(Account, name, StringComparison.Ordinal)) return;
        if (!reply.Ok)
        {
            Fail(reply.Problem);
            return;
        }
        var login = new CloudLogin { Url = server.ToString(), Account = reply.Name.Length > 0 ? reply.Name : name, UserId = reply.UserId, Token = reply.Token };
        _login = login;
        _fromStored = false;
        Account = login.Account;
        Message = "Loading the cloud copy…";
        StartLogin(login);
        Raise();
        LoadCloudCopy(login);
    }

    static void StartLogin(CloudLogin login)
    {
        DataManager m = DataManager.I;
        m.SetUrl(login.Url);
        m.HoldPosts();
        m.LogIn(login.Token, login.UserId);
    }

    static void LoadCloudCopy(CloudLogin login)
    {
        HttpJob? job = null;
        job = DataManager.I.HttpGet(data => OnCloudCopy(data, job, login));
    }

    static void OnCloudCopy(JsonObject? data, HttpJob? job, CloudLogin login)
    {
        if (_login != login) return;
        int status = job?.Response?.StatusCode ?? 0;
        if (data == null)
        {
            if (status == 401)
            {
                End(EndedLine, revoke: false);
                return;
            }
            if (State == CloudState.SigningIn)
            {
                // Signed in but nothing to compare with: nothing is changed on either side.
                End(status >= 500 ? CloudAccount.ServerTrouble : CloudAccount.Unreachable, revoke: true);
                return;
            }
            // A kept sign-in: play goes on, the changes wait, the check is tried again.
            Debug.Log("cloud save: the cloud copy cannot be checked now (" + (status == 0 ? "no answer" : "status " + status) + "); trying again in " + CheckRetrySeconds + " s");
            _checkIn = CheckRetrySeconds;
            return;
        }
        Decide(data, login);
    }

    static void Decide(JsonObject data, CloudLogin login)
    {
        DataManager m = DataManager.I;
        bool differs = m.RemoteDiffers(data);
        if (_fromStored)
        {
            // Signed in before: the cloud copy wins unless this computer has changes it has not sent.
            if (!differs) Complete(login, upload: false, "Signed in as " + login.Account + ".");
            else if (m.QueuedChanges == 0) TakeCloud(data, login);
            else Ask(data, login, CloudProgress.OfLocal(), CloudProgress.OfRemote(data));
            return;
        }
        CloudProgress local = CloudProgress.OfLocal(), cloud = CloudProgress.OfRemote(data);
        Debug.Log("cloud save: this computer: " + local + "; cloud: " + cloud);
        if (!cloud.HasProgress) Complete(login, upload: true, "Signed in as " + login.Account + ". This computer's progress is saved to the cloud.");
        else if (!local.HasProgress) TakeCloud(data, login);
        else if (!differs) Complete(login, upload: false, "Signed in as " + login.Account + ".");
        else Ask(data, login, local, cloud);
    }

    static void Ask(JsonObject data, CloudLogin login, CloudProgress local, CloudProgress cloud)
    {
        State = CloudState.Choosing;
        _remote = data;
        _question = (local, cloud);
        Message = "This computer and the cloud both have progress. Choose which to keep.";
        Debug.Log("cloud save: asking which to keep: this computer " + local + ", cloud " + cloud);
        if (_scriptOut != null && !_fromStored)
            _scriptOut.WriteLine("Sunmarket: cloud save: this computer and the cloud both have progress (this computer: " + local.Describe()
                + "; cloud: " + cloud.Describe() + "); nothing is changed until one is chosen in the game");
        Raise();
    }

    /// <summary>The player's answer to the question.</summary>
    public static void Keep(CloudChoice choice)
    {
        if (State != CloudState.Choosing || _login == null || _remote == null) return;
        Debug.Log("cloud save: the player keeps " + (choice == CloudChoice.Cloud ? "the cloud copy" : "this computer's records"));
        if (choice == CloudChoice.ThisComputer) Complete(_login, upload: true, "Signed in as " + _login.Account + ". This computer's progress is saved to the cloud.");
        else TakeCloud(_remote, _login);
    }

    /// <summary>The question closed without an answer: signed out, nothing changed on either side.</summary>
    public static void CancelChoice()
    {
        if (State != CloudState.Choosing) return;
        End(CancelledLine, revoke: true);
    }

    static void Complete(CloudLogin login, bool upload, string line)
    {
        _remote = null;
        _question = null;
        if (!login.Save(DataDir)) line += " It will not be remembered when the game closes.";
        State = CloudState.SignedIn;
        Account = login.Account;
        Message = line;
        DataManager m = DataManager.I;
        if (upload) m.UploadDataAllToRemote();
        m.ReleasePosts();
        ScriptLine("signed in as " + login.Account);
        Raise();
    }

    /// <summary>
    /// The cloud copy replaces this computer's records: the sign-in is kept, this computer's unsent changes
    /// are dropped, the copy waits in the save and the game restarts on it (nothing the old screens write on
    /// their way out can be sent meanwhile: the client is logged out first). Still on the loading screen,
    /// nothing has been built from the records yet: the copy is loaded there and then.
    /// </summary>
    static void TakeCloud(JsonObject data, CloudLogin login)
    {
        _remote = null;
        _question = null;
        login.Save(DataDir);
        DataManager m = DataManager.I;
        m.DropQueues();
        if (SceneInfo.SceneName == nameof(SceneTypes.login) && LoadNow(data))
        {
            Complete(login, upload: false, "Signed in as " + login.Account + ". The cloud copy is loaded.");
            return;
        }
        m.Logout();
        PlayerPrefs.SetString(PendingCopyKey, RecordJson.ToJson(data));
        PlayerPrefs.Save();
        State = CloudState.SignedIn;
        Account = login.Account;
        Message = "Loading the cloud copy…";
        ScriptLine("signed in as " + login.Account + "; loading the cloud copy");
        Raise();
        GameRestart.Request();
    }

    static bool LoadNow(JsonObject data)
    {
        try { DataManager.I.LoadRemoteData(data); }
        catch (Exception e)
        {
            Debug.LogError("cloud save: the cloud copy cannot be loaded, this computer's records stay: " + e.GetType().Name + ": " + e.Message);
            DataManager.I.LoadLocalData();
            return false;
        }
        DataManager.I.WriteLocalDataAll();
        PlayerPrefs.Save();
        Debug.Log("cloud save: the cloud copy is loaded over this computer's records");
        return true;
    }

    // ---- the kept sign-in ----

    static void Resume(CloudLogin login)
    {
        _login = login;
        _fromStored = true;
        State = CloudState.SignedIn;
        Account = login.Account;
        Message = "Signed in as " + login.Account + ".";
        StartLogin(login);
        Debug.Log("cloud save: signed in as " + login.Account + " (kept); checking the cloud copy");
        LoadCloudCopy(login);
    }

    internal static void Tick(float dt)
    {
        if (_checkIn >= 0 && _login != null && _fromStored && State == CloudState.SignedIn)
        {
            _checkIn -= dt;
            if (_checkIn < 0) LoadCloudCopy(_login);
        }
        if (!Prompt.CanShow) return;
        if (_question is var (local, cloud) && State == CloudState.Choosing)
        {
            _question = null;
            Prompt.AskWhichToKeep(local, cloud);
        }
        if (_tell != null)
        {
            string t = _tell;
            _tell = null;
            Prompt.Tell(t);
        }
        if (_scriptedDue)
        {
            _scriptedDue = false;
            string? password = Environment.GetEnvironmentVariable(PasswordVariable);
            if (string.IsNullOrEmpty(password)) ScriptLine("--sync-account needs the password in " + PasswordVariable, error: true);
            else if (!SignIn(_scriptedName!, password, _scriptedCreate)) ScriptLine(Message, error: true);
        }
    }

    // ---- signing out ----

    /// <summary>
    /// Signs out (or stops a sign-in under way): the last changes are sent if the server answers soon, the
    /// token is ended on the server and forgotten here. This computer keeps its records.
    /// </summary>
    public static void SignOut()
    {
        switch (State)
        {
            case CloudState.SigningIn when _login == null:
                State = CloudState.SignedOut;
                Account = null;
                Message = CancelledLine;
                Raise();
                return;
            case CloudState.SigningIn:
            case CloudState.Choosing:
                End(CancelledLine, revoke: true);
                return;
            case CloudState.SignedIn:
                if (!DataManager.I.PostsHeld) DataManager.I.PostQueuesNow(PostBeforeLeaving);
                End("Signed out. This computer keeps its progress; it is no longer saved to the cloud.", revoke: true);
                return;
        }
    }

    static void End(string line, bool revoke)
    {
        CloudLogin? login = _login;
        DataManager m = DataManager.I;
        m.Logout();
        m.DropQueues();
        CloudLogin.Delete(DataDir);
        if (revoke && login != null && Uri.TryCreate(login.Url, UriKind.Absolute, out Uri? url)) CloudAccount.SignOut(url, login.Token);
        _login = null;
        _remote = null;
        _question = null;
        _checkIn = -1;
        bool wasKept = _fromStored;
        _fromStored = false;
        State = CloudState.SignedOut;
        Account = null;
        Message = line;
        if (line == EndedLine && wasKept) _tell = line;
        if (line != CancelledLine || !wasKept) ScriptLine(line, error: line != CancelledLine);
        Raise();
    }

    // A kept sign-in for another account than the one asked for on the command line.
    static void EndStored(CloudLogin stored, Uri server)
    {
        CloudLogin.Delete(DataDir);
        CloudAccount.SignOut(server, stored.Token);
    }

    static bool Fail(string problem)
    {
        if (_login != null)
        {
            End(problem, revoke: true);
            return false;
        }
        State = CloudState.SignedOut;
        Account = null;
        Message = problem;
        ScriptLine(problem, error: true);
        Raise();
        return false;
    }

    // ---- quitting ----

    static void WatchQuit()
    {
        if (_watchingQuit) return;
        Application.quitting += OnQuitting;
        _watchingQuit = true;
    }

    static void OnQuitting()
    {
        // The board's last save has been made by now (quit notices come first).
        if (State != CloudState.SignedIn || !DataManager.I.Logined || DataManager.I.PostsHeld) return;
        RecordFlush.FlushAll();
        if (DataManager.I.QueuedChanges == 0) return;
        int posted = DataManager.I.PostQueuesNow(PostBeforeLeaving);
        int left = DataManager.I.QueuedChanges;
        Debug.Log("cloud save: " + posted + " change(s) sent before closing" + (left > 0 ? ", " + left + " wait for the next start" : ""));
    }

    // ---- reporting ----

    static void ScriptLine(string line, bool error = false)
    {
        if (_scriptOut == null) return;
        if (error) Debug.LogWarning("cloud save: " + line);
        _scriptOut.WriteLine("Sunmarket: cloud save: " + line);
    }

    static void Raise()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    /// <summary>The "cloud" member of the state snapshot: {"account": name or null, "signed_in": bool, "queued": n}.</summary>
    public static string StateJson()
    {
        var sb = new StringBuilder("{\"account\":");
        sb.Append(SignedIn && Account != null ? JsonValue.Create(Account).ToJsonString() : "null");
        sb.Append(",\"signed_in\":").Append(SignedIn ? "true" : "false");
        sb.Append(",\"queued\":").Append(Queued);
        return sb.Append('}').ToString();
    }

    /// <summary>A fresh process: signed out, nothing pending, no prompt and no scripted sign-in.</summary>
    [GameReset]
    public static void Reset()
    {
        if (_watchingQuit) Application.quitting -= OnQuitting;
        _watchingQuit = false;
        State = CloudState.SignedOut;
        Account = null;
        Message = SignedOutLine;
        Changed = null;
        Prompt = NoCloudPrompt.Instance;
        _login = null;
        _remote = null;
        _question = null;
        _fromStored = false;
        _tell = null;
        _checkIn = -1;
        _scriptedName = null;
        _scriptedCreate = false;
        _scriptedDue = false;
        _scriptOut = null;
    }
}

/// <summary>Drives the cloud save's waits: the retried check, and the dialogs once the main screen is up.</summary>
public class CloudSaveHost : MonoBehaviour
{
    public static void Ensure() => Utils.GetDontDestroyObjectWithMono<CloudSaveHost>();

    protected override void Update() => CloudSave.Tick(Time.unscaledDeltaTime);
}
