/*
 * Lets the player sign in to the cloud save or create an account, and follows the request until it
 * ends. Build makes the elements, Setup wires them and subscribes to CloudSave.Changed, and Submit
 * starts the request. From then on each change runs Refresh, which shows progress, lets the player
 * try again after a failure, or closes the panel. The flag _started ties this together: it tells a
 * request begun here from a cloud state that was there already.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Data;

namespace Game.UI;

/// <summary>
/// Cloud save's sign-in: name and password (dots only), "Sign in" or "Create account" against the server
/// from the settings. It says what is going on and what went wrong in plain words, and closes once signed
/// in (or when the question of which progress to keep takes over).
/// </summary>
public class CloudSignInPanel : BasePop
{
    public const float PanelWidth = 860, PanelHeight = 1080;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public TextField NameField = null!, PasswordField = null!;
    public Button SignInBtn = null!, CreateBtn = null!, CloseBtn = null!;
    public Text MessageTxt = null!, ServerTxt = null!;

    /// <summary>
    /// Keeps the delegate given to CloudSave.Changed so OnDestroy can remove it; null until Setup
    /// has run.
    /// </summary>
    Action _refresh = null!;
    /// <summary>
    /// True from the moment SignIn accepts a request until Refresh sees its outcome or the panel
    /// closes.
    /// </summary>
    bool _started;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        SignInBtn.onClick.RemoveAllListeners();
        SignInBtn.onClick.AddListener(() => Submit(create: false));
        CreateBtn.onClick.RemoveAllListeners();
        CreateBtn.onClick.AddListener(() => Submit(create: true));
        NameField.Next = PasswordField;
        PasswordField.Next = NameField;
        // Submitting the name only moves on to the password; submitting the password signs in and
        // never creates an account.
        NameField.Submitted += () => PasswordField.Focus();
        PasswordField.Submitted += () => Submit(create: false);
        Uri? server = CloudAccount.CheckServer(GameSettings.Current.SyncUrl, out string? problem);
        // The authority part is scheme, host and port, so a path or query in the configured
        // address is not shown.
        ServerTxt.text = server != null ? "Server: " + server.GetLeftPart(UriPartial.Authority) : "";
        if (server == null) Show(problem ?? "no server is set", trouble: true);
        else Show(CloudSave.State == CloudState.SigningIn ? CloudSave.Message : "Sign in to keep your progress in the cloud and play it on any computer.", trouble: false);
        _refresh = Refresh;
        CloudSave.Changed += _refresh;
        NameField.Focus();
        // With _started still false this only sets the buttons, so the message chosen above stays.
        Refresh();
    }

    /// <summary>Starts the request with what was typed; a problem found before sending shows at once.</summary>
    public void Submit(bool create)
    {
        // Submitting the password field gets here without a button, so disabling the buttons alone
        // would not stop a second request.
        if (CloudSave.State is CloudState.SigningIn or CloudState.Choosing) return;
        _started = CloudSave.SignIn(NameField.Value, PasswordField.Value, create);
        if (!_started) Show(CloudSave.Message, trouble: true);
    }

    /// <summary>
    /// Runs on each CloudSave change. The buttons follow the state whoever caused it; the message,
    /// the password field and closing are touched only for a request started here.
    /// </summary>
    void Refresh()
    {
        if (!this) return;
        bool busy = CloudSave.State is CloudState.SigningIn or CloudState.Choosing;
        SignInBtn.interactable = !busy;
        CreateBtn.interactable = !busy;
        if (!_started) return;
        switch (CloudSave.State)
        {
            case CloudState.SigningIn:
                Show(CloudSave.Message, trouble: false);
                break;
            case CloudState.SignedOut:
                // The attempt is over: the name stays, the password is emptied and focused, and a
                // later change no longer overwrites the message.
                _started = false;
                PasswordField.Value = "";
                Show(CloudSave.Message, trouble: true);
                PasswordField.Focus();
                break;
            default:
                // Signed in, or the question of which progress to keep is next.
                _started = false;
                PasswordField.Value = "";
                // The state is no longer SigningIn here, so Close does not sign the player out
                // again.
                Close();
                break;
        }
    }

    void Show(string line, bool trouble)
    {
        MessageTxt.text = line ?? "";
        MessageTxt.color = trouble ? UiPalette.Awning : UiPalette.BrownSoft;
    }

    /// <summary>
    /// Calls off only a request begun here: a sign-in already running when the panel opened goes on
    /// after it closes.
    /// </summary>
    public override void Close()
    {
        // Closed while the request runs: the sign-in is called off.
        if (_started && CloudSave.State == CloudState.SigningIn) CloudSave.SignOut();
        _started = false;
        base.Close();
    }

    protected override void OnDestroy()
    {
        // A panel destroyed before Setup has nothing to remove.
        if (_refresh != null) CloudSave.Changed -= _refresh;
    }

    public static CloudSignInPanel? Open() => Gui.AddPop<CloudSignInPanel>();

    [Template("Prefabs/CloudSignInPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(CloudSignInPanel), null);
        var pop = root.AddComponent<CloudSignInPanel>();
        RectTransform body = DialogFrame.Build(root, new Vector2(PanelWidth, PanelHeight), "Cloud save", 80, 560);
        // Half the panel size less 40 gives (390, 500), so the button follows the corner when the
        // constants change.
        pop.CloseBtn = SettingButton.Pill(body, "closeBtn", new Vector2(PanelWidth / 2 - 40, PanelHeight / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);

        pop.ServerTxt = Ui.Label(Ui.Child("serverTxt", body, new Vector2(0, 370), new Vector2(PanelWidth - 120, 50)), "", 32, UiPalette.BrownSoft);
        Ui.Label(Ui.Child("nameLabel", body, new Vector2(0, 290), new Vector2(PanelWidth - 160, 60)), "Name", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        pop.NameField = TextField.Create(body, "nameField", new Vector2(0, 200), new Vector2(PanelWidth - 140, 110), "your-name", masked: false, CloudAccount.NameMax);
        Ui.Label(Ui.Child("passwordLabel", body, new Vector2(0, 100), new Vector2(PanelWidth - 160, 60)), "Password", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        pop.PasswordField = TextField.Create(body, "passwordField", new Vector2(0, 10), new Vector2(PanelWidth - 140, 110), "8 characters or more", masked: true, CloudAccount.PasswordMax);

        var msg = Ui.Label(Ui.Child("messageTxt", body, new Vector2(0, -130), new Vector2(PanelWidth - 140, 150)), "", 36, UiPalette.BrownSoft);
        // Messages differ in length, so the text may shrink from 36 to 22 to fit the 720 by 150
        // box.
        msg.resizeTextForBestFit = true;
        msg.resizeTextMinSize = 22;
        msg.resizeTextMaxSize = 36;
        pop.MessageTxt = msg;

        pop.SignInBtn = SettingButton.Pill(body, "signInBtn", new Vector2(0, -290), new Vector2(520, 120), "Sign in", UiPalette.Leaf, UiPalette.LeafDark, 52);
        pop.CreateBtn = SettingButton.Pill(body, "createBtn", new Vector2(0, -430), new Vector2(520, 110), "Create account", UiPalette.Orange, UiPalette.Coral, 46);
        return root;
    }
}
