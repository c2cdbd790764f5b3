using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Config;
using Game.Model;
using Game.UI;

namespace Game.Economy;

/// <summary>A short floating word where something happened: "Locked!", "Board Full!", "+25 Energy!".</summary>
public class WordFly : MonoBehaviour
{
    public Text wordTxt;
    public Shape outline;
    public CanvasGroup cg;

    public static readonly List<WordFly> caches = new();

    public static readonly Color color1 = Color.white;
    public static readonly Color color11 = Color.FromBytes(88, 108, 102);
    public static readonly Color color2 = Color.FromBytes(245, 179, 118);
    public static readonly Color color22 = Color.FromBytes(213, 36, 89);
    public static readonly Color color3 = Color.FromBytes(255, 255, 0);
    public static readonly Color color33 = Color.FromBytes(150, 150, 150);

    /// <summary>Words shown since start, newest last (tests and the state snapshot read it).</summary>
    public static readonly List<string> shown = new();

    public static void Reset()
    {
        caches.Clear();
        shown.Clear();
    }

    public static WordFly create(string msg, Color wordColor, Color outlineColor, Vector3 startPos)
    {
        shown.Add(msg);
        if (shown.Count > 32) shown.RemoveAt(0);
        RectTransform parent = Game.UI.GUIManager._PopTrans;
        if (parent == null) return null;
        WordFly w = null;
        while (caches.Count > 0 && w == null)
        {
            WordFly c = caches[0];
            caches.RemoveAt(0);
            if (c && !c.IsPendingDestroy) w = c;
        }
        if (w == null)
        {
            Template t = Resources.Load<Template>("Prefabs/WordFly");
            w = t?.Instantiate(parent)?.GetComponent<WordFly>();
            if (w == null) return null;
        }
        w.gameObject.SetActive(true);
        w.init(msg, wordColor, outlineColor, startPos);
        return w;
    }

    public void init(string msg, Color wordColor, Color outlineColor, Vector3 startPos)
    {
        transform.SetAsLastSibling();
        wordTxt.text = msg;
        wordTxt.color = wordColor;
        outline.color = outlineColor;
        float width = Math.Max(220, wordTxt.preferredWidth + 60);
        outline.rectTransform.sizeDelta = new Vector2(width, outline.rectTransform.sizeDelta.Y);
        transform.DOKill();
        cg.DOKill();
        transform.position = startPos;
        cg.alpha = 1;
        transform.localScale = Vector3.Zero;
        Vector3 lp = transform.localPosition;
        transform.DOLocalMove(new Vector3(lp.X, lp.Y + 80, 0), 0.5f).SetEase(Ease.OutBack);
        // The pill's soft edge is sized at the scale its mesh was built with: rebuild it at full size.
        transform.DOScale(1f, 0.5f).OnComplete(outline, static o => o.SetVerticesDirty());
        Tweens.Delay(0.8f, this, static w => w.fade());
    }

    public void fade()
    {
        Vector3 lp = transform.localPosition;
        transform.DOLocalMove(new Vector3(lp.X, lp.Y + 25, 0), 0.6f).SetEase(Ease.Linear);
        cg.DOFade(0, 0.6f).SetEase(Ease.InQuint).OnComplete(this, static w =>
        {
            w.gameObject.SetActive(false);
            caches.Add(w);
        });
    }

    public static void showLocked(Vector3 pos)
    {
        create(GWord.fly_Locked, color1, color11, pos);
        AudioManager.PlaySound(SoundType.SFX_Tile_Locked);
    }

    public static void showBoardFull(Vector3 pos) => refusal(GWord.fly_BoardFull, pos);
    public static void showRecharging(Vector3 pos) => refusal(GWord.fly_Recharging, pos);
    public static void showNoEnergy(Vector3 pos) => refusal(GWord.fly_NoEnergy, pos);

    static void refusal(string word, Vector3 pos)
    {
        create(word, color2, color22, pos);
        AudioManager.PlaySound(SoundType.SFX_Tile_Locked);
    }

    public static void showGetItem(MyItemType type, int num, Vector3 pos)
    {
        string tail = type switch
        {
            MyItemType.Gold => GWord.fly_Gold,
            MyItemType.Gems => GWord.fly_Gem,
            MyItemType.Star => GWord.fly_Star,
            MyItemType.Energy => GWord.fly_Energy,
            _ => null,
        };
        if (tail == null) return;
        create("+" + num.ToString(System.Globalization.CultureInfo.InvariantCulture) + tail, color3, color33, pos);
    }

    protected override void OnDestroy()
    {
        transform.DOKill();
        cg?.DOKill();
        caches.Remove(this);
    }

    [Template("Prefabs/WordFly")]
    static GameObject Build()
    {
        var root = Ui.Child("WordFly", null, Vector2.Zero, new Vector2(400, 90));
        var word = root.AddComponent<WordFly>();
        word.cg = root.AddComponent<CanvasGroup>();
        word.cg.blocksRaycasts = false;
        var pill = Ui.Child("outline", root.rectTransform, Vector2.Zero, new Vector2(300, 84));
        word.outline = Ui.Rounded(pill, 42, color11);
        word.wordTxt = Ui.Label(Ui.Stretch("wordTxt", root.rectTransform), "", 50, Color.white);
        word.wordTxt.horizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    }
}
