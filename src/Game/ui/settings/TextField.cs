using System.Text;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// A one-line text box: a tap gives it the keyboard, typed text comes from the backend (the keyboard
/// layout's characters), Backspace deletes, Tab moves to <see cref="Next"/>, Return submits. A masked box
/// (a password) shows dots only. While a box has the keyboard the game's letter shortcuts stay quiet.
/// </summary>
public class TextField : MonoBehaviour, IPointerClickHandler
{
    public const char MaskChar = '•';
    /// <summary>Characters shown at most: a longer text shows its end, where the typing happens.</summary>
    public const int ShownMax = 26;

    /// <summary>The box that has the keyboard, if any.</summary>
    public static TextField? Focused { get; private set; }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text Label = null!;
    public Shape Border = null!;
    public string Placeholder = "";
    public bool Masked;
    public int MaxLength = 64;
    public TextField? Next;
    /// <summary>The text's size; the dots of a masked box are drawn larger, the font's own are small.</summary>
    public int FontSize = 44;
    public const float DotScale = 2f;

    /// <summary>Return was pressed in this box.</summary>
    public event Action? Submitted;

    readonly StringBuilder _value = new();
    float _blink;

    public string Value
    {
        get => _value.ToString();
        set
        {
            _value.Clear();
            if (value != null) _value.Append(value.Length > MaxLength ? value.Substring(0, MaxLength) : value);
            Refresh();
        }
    }

    public bool HasFocus => Focused == this;

    public void Focus()
    {
        TextField? before = Focused;
        Focused = this;
        _blink = 0;
        if (before && before != this) before.Refresh();
        Refresh();
    }

    public void Blur()
    {
        if (Focused != this) return;
        Focused = null;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected override void Start() => Refresh();

    // The frame whose typing has been handed out: every box sees a frame's keys once, whichever updates first.
    static int _typedFrame = -1;

    protected override void Update()
    {
        if (Focused != this) return;
        if (_typedFrame != Time.frameCount)
        {
            _typedFrame = Time.frameCount;
            Distribute(Input.inputString);
        }
        if (Focused != this || !this) return;
        float before = _blink;
        _blink += Time.unscaledDeltaTime;
        // The caret blinks twice a second.
        if ((int)(before * 2) != (int)(_blink * 2)) Refresh();
    }

    /// <summary>Typing goes to the box that has the keyboard at each key: after a Tab, to the next one.</summary>
    static void Distribute(string typed)
    {
        foreach (char c in typed)
        {
            TextField? box = Focused;
            if (!box) return;
            box.Type(c);
        }
    }

    void Type(char c)
    {
        switch (c)
        {
            case '\b':
                if (_value.Length == 0) return;
                _value.Length -= _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
                break;
            case '\n' or '\r':
                Submitted?.Invoke();
                return;
            case '\t':
                if (Next && Next.gameObject.activeInHierarchy) Next.Focus();
                return;
            default:
                if (char.IsControl(c) || _value.Length >= MaxLength) return;
                _value.Append(c);
                break;
        }
        _blink = 0;
        Refresh();
    }

    void Refresh()
    {
        if (!Label) return;
        bool focused = Focused == this;
        if (Border) Border.color = focused ? UiPalette.Orange : UiPalette.CreamShade;
        Label.fontSize = Masked && _value.Length > 0 ? (int)(FontSize * DotScale) : FontSize;
        if (_value.Length == 0 && !focused)
        {
            Label.text = Placeholder;
            Label.color = UiPalette.BrownSoft * new Color(1, 1, 1, 0.7f);
            return;
        }
        string shown = Masked ? new string(MaskChar, Math.Min(_value.Length, ShownMax)) : Tail(_value.ToString());
        bool caretOn = focused && (int)(_blink * 2) % 2 == 0;
        Label.text = shown + (caretOn ? "|" : focused ? " " : "");
        Label.color = UiPalette.Brown;
    }

    static string Tail(string s) => s.Length <= ShownMax ? s : "…" + s.Substring(s.Length - (ShownMax - 1));

    protected override void OnDisable()
    {
        if (Focused == this) Focused = null;
    }

    protected override void OnDestroy()
    {
        if (Focused == this) Focused = null;
    }

    /// <summary>Forgets the focus (a fresh process).</summary>
    [GameReset]
    public static void Reset()
    {
        Focused = null;
        _typedFrame = -1;
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="pos"/>: a coloured border, a white face, the text left-aligned.</summary>
    public static TextField Create(RectTransform parent, string name, Vector2 pos, Vector2 size, string placeholder, bool masked, int maxLength)
    {
        var go = Ui.Child(name, parent, pos, size);
        var border = Ui.Rounded(Ui.Stretch("border", go.rectTransform), 30, UiPalette.CreamShade);
        var face = Ui.Stretch("face", go.rectTransform);
        face.rectTransform.offsetMin = new Vector2(6, 6);
        face.rectTransform.offsetMax = new Vector2(-6, -6);
        // The face takes the tap that gives the box the keyboard.
        Ui.Rounded(face, 26, Color.white, raycast: true);
        var label = Ui.Label(Ui.Stretch("label", go.rectTransform), "", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        label.rectTransform.offsetMin = new Vector2(30, 0);
        label.rectTransform.offsetMax = new Vector2(-30, 0);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = go.AddComponent<TextField>();
        field.Label = label;
        field.Border = border;
        field.Placeholder = placeholder;
        field.Masked = masked;
        field.MaxLength = maxLength;
        return field;
    }
}
