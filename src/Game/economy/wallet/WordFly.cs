/*
 * Shows short words that pop up at a point, rise and fade out. The Show methods pick the text and
 * colours, then call Create, which takes an idle word from Caches or instantiates the template and
 * hands it to Init. Init restarts the animation and schedules Fade, which hides the word and puts
 * it back in Caches. A word is in Caches only while idle, and OnDestroy takes it out.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Config;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>A short floating word where something happened: "Locked!", "Board Full!", "+40 Energy!".</summary>
public class WordFly : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text WordTxt = null!;
    public Shape Outline = null!;
    public CanvasGroup Cg = null!;

    public static readonly List<WordFly> Caches = new();

    /// <summary>
    /// The colours work in pairs, word then outline: 1 and 11 for locked, 2 and 22 for refusals, 3
    /// and 33 for gains.
    /// </summary>
    public static readonly Color Color1 = Color.white;
    public static readonly Color Color11 = Color.FromBytes(88, 108, 102);
    public static readonly Color Color2 = Color.FromBytes(245, 179, 118);
    public static readonly Color Color22 = Color.FromBytes(213, 36, 89);
    public static readonly Color Color3 = Color.FromBytes(255, 255, 0);
    public static readonly Color Color33 = Color.FromBytes(150, 150, 150);

    /// <summary>Words shown since start, newest last (tests and the state snapshot read it).</summary>
    public static readonly List<string> Shown = new();

    [GameReset]
    public static void Reset()
    {
        Caches.Clear();
        Shown.Clear();
    }

    /// <summary>
    /// Returns null when there is no popup root or the template yields no WordFly; the message is
    /// logged in Shown even then, because that happens first.
    /// </summary>
    public static WordFly? Create(string msg, Color wordColor, Color outlineColor, Vector3 startPos)
    {
        Shown.Add(msg);
        if (Shown.Count > 32) Shown.RemoveAt(0);
        RectTransform? parent = Game.UI.Gui.PopTrans;
        if (parent == null) return null;
        WordFly? w = null;
        // Entries that are destroyed or about to be are dropped on the way, so a dead object is
        // not reused; if none is left, the template supplies a new word.
        while (Caches.Count > 0 && w == null)
        {
            WordFly c = Caches[0];
            Caches.RemoveAt(0);
            if (c && !c.IsPendingDestroy) w = c;
        }
        if (w == null)
        {
            Template? t = Resources.Load<Template>("Prefabs/WordFly");
            w = t?.Instantiate(parent)?.GetComponent<WordFly>();
            if (w == null) return null;
        }
        w.gameObject.SetActive(true);
        w.Init(msg, wordColor, outlineColor, startPos);
        return w;
    }

    public void Init(string msg, Color wordColor, Color outlineColor, Vector3 startPos)
    {
        transform.SetAsLastSibling();
        WordTxt.text = msg;
        WordTxt.color = wordColor;
        Outline.color = outlineColor;
        // The pill is the text width plus 60, but at least 220: a text 100 wide gives 220, one 300
        // wide gives 360.
        float width = Math.Max(220, WordTxt.preferredWidth + 60);
        Outline.rectTransform.sizeDelta = new Vector2(width, Outline.rectTransform.sizeDelta.Y);
        // Running tweens must stop before the resets below, or they would go on writing position,
        // scale and alpha over them.
        transform.DOKill();
        Cg.DOKill();
        transform.position = startPos;
        Cg.alpha = 1;
        transform.localScale = Vector3.Zero;
        // Read after the world position is set, so the rise of 80 starts from startPos.
        Vector3 lp = transform.localPosition;
        transform.DOLocalMove(new Vector3(lp.X, lp.Y + 80, 0), 0.5f).SetEase(Ease.OutBack);
        // The pill's soft edge is sized at the scale its mesh was built with: rebuild it at full size.
        transform.DOScale(1f, 0.5f).OnComplete(Outline, static o => o.SetVerticesDirty());
        // The 0.5 s rise is over by 0.8 s, so Fade moves on from the settled height; with its own
        // 0.6 s a word lasts about 1.4 s.
        Tweens.Delay(0.8f, this, static w => w.Fade());
    }

    public void Fade()
    {
        Vector3 lp = transform.localPosition;
        transform.DOLocalMove(new Vector3(lp.X, lp.Y + 25, 0), 0.6f).SetEase(Ease.Linear);
        Cg.DOFade(0, 0.6f).SetEase(Ease.InQuint).OnComplete(this, static w =>
        {
            w.gameObject.SetActive(false);
            Caches.Add(w);
        });
    }

    public static void ShowLocked(Vector3 pos)
    {
        Create(Words.FlyLocked, Color1, Color11, pos);
        AudioManager.PlaySound(SoundType.SFX_Tile_Locked);
    }

    public static void ShowBoardFull(Vector3 pos) => Refusal(Words.FlyBoardFull, pos);
    public static void ShowRecharging(Vector3 pos) => Refusal(Words.FlyRecharging, pos);
    public static void ShowNoEnergy(Vector3 pos) => Refusal(Words.FlyNoEnergy, pos);

    static void Refusal(string word, Vector3 pos)
    {
        Create(word, Color2, Color22, pos);
        AudioManager.PlaySound(SoundType.SFX_Tile_Locked);
    }

    public static void ShowGetItem(Goods type, int num, Vector3 pos)
    {
        string? tail = type switch
        {
            Goods.Gold => Words.FlyGold,
            Goods.Gems => Words.FlyGem,
            Goods.Star => Words.FlyStar,
            Goods.Energy => Words.FlyEnergy,
            _ => null,
        };
        // Goods without a word, such as INVALID, show nothing. Energy with 40 gives "+40" followed
        // by Words.FlyEnergy.
        if (tail == null) return;
        Create("+" + num.ToString(System.Globalization.CultureInfo.InvariantCulture) + tail, Color3, Color33, pos);
    }

    protected override void OnDestroy()
    {
        transform.DOKill();
        Cg?.DOKill();
        Caches.Remove(this);
    }

    [Template("Prefabs/WordFly")]
    static GameObject Build()
    {
        var root = Ui.Child("WordFly", null, Vector2.Zero, new Vector2(400, 90));
        var word = root.AddComponent<WordFly>();
        word.Cg = root.AddComponent<CanvasGroup>();
        // Lets taps through to whatever lies under the word.
        word.Cg.blocksRaycasts = false;
        var pill = Ui.Child("outline", root.rectTransform, Vector2.Zero, new Vector2(300, 84));
        // Radius 42 is half the height of 84, which makes the ends half circles; Init later
        // changes only the width.
        word.Outline = Ui.Rounded(pill, 42, Color11);
        word.WordTxt = Ui.Label(Ui.Stretch("wordTxt", root.rectTransform), "", 50, Color.white);
        word.WordTxt.horizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    }
}
