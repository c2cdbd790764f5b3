/*
 * Builds a site card and fills it in for whichever site its row currently shows. Build creates the
 * tree once and stores its parts in the fields; the list then calls Init each time it binds the
 * card to a row, so one card can serve several sites in turn. Init compares the site's id with the
 * current one and reads its percent to choose the locked, unfinished or finished look. Only a
 * finished card gets a tap handler, View, which closes the overview if it is open and then shows
 * the site.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>One site card of the overview: locked and grey, in progress with its bar, or finished with a view button.</summary>
public class AreasItem : MonoBehaviour
{
    /// <summary>
    /// Null when the records hold nothing for this id; Init then counts the site as 0 percent.
    /// </summary>
    public SiteData? AreasData;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text TitleTest = null!, ProgressTest = null!, StateTxt = null!;
    public Image AreasImage = null!;
    public GameObject CompleteObj = null!, LockObj = null!, NotCompleteObj = null!, NowObj = null!;
    public GameButton ViewBtn = null!;
    public Shape ProgressImage = null!, Face = null!;
    public bool IsLocked = true;
    public int AreasId;

    static readonly Color LockedFace = Color.FromBytes(226, 216, 204);
    // Grey tints leave a white-tinted picture unchanged, so a locked site shows as a dim silhouette.
    static readonly Color LockedPicture = new(0.42f, 0.36f, 0.32f, 0.5f);

    /// <summary>
    /// Both paths set the visibility of all the state objects, because a reused card still carries
    /// its last site's look. With current site 3, card 4 is locked, card 3 at 40 percent shows the
    /// tag and a bar, and card 2 at 100 percent shows the view button.
    /// </summary>
    public void Init(int id)
    {
        AreasId = id;
        AreasData = Records.Ancient.GetAncientData(id);
        if (AreasData == null) Debug.Log(string.Format(CultureInfo.InvariantCulture, "areasId {0} not have data", id));
        TitleTest.text = SiteRules.GetAncientCfg(id)?.Name ?? "";
        AreasImage.sprite = Resources.Load<Sprite>("Textures/RoomIcon/room" + id);
        int cur = Records.Ancient.CurAncientId;
        // Sites open in id order, so an id above the current one is locked.
        IsLocked = cur < id;
        int percent = AreasData?.Percent ?? 0;
        // Without this a reused card would keep its old handler and one tap would run View more
        // than once.
        ViewBtn.onClick.RemoveAllListeners();
        LockObj.SetActive(IsLocked);
        NowObj.SetActive(!IsLocked && cur == id && percent < 100);
        if (IsLocked)
        {
            GrayOut.SetUIGray(AreasImage);
            AreasImage.color = LockedPicture;
            Face.color = LockedFace;
            CompleteObj.SetActive(false);
            NotCompleteObj.SetActive(false);
            ViewBtn.gameObject.SetActive(false);
            StateTxt.text = "Locked";
            return;
        }
        // Undoes the grey and the dim tint that a locked site may have left on this card.
        GrayOut.Recovery(AreasImage);
        AreasImage.color = Color.white;
        Face.color = UiPalette.Cream;
        bool complete = percent == 100;
        CompleteObj.SetActive(complete);
        ViewBtn.gameObject.SetActive(complete);
        NotCompleteObj.SetActive(!complete);
        StateTxt.text = complete ? "Restored!" : "";
        if (complete)
        {
            ViewBtn.onClick.AddListener(View);
            return;
        }
        // Dividing by 100f keeps the fraction: 45 gives 0.45, where integer division would give 0.
        ProgressImage.fillAmount = percent / 100f;
        ProgressTest.text = percent + "%";
    }

    void View()
    {
        // The handler below runs later, when AreasId may already belong to another row, so it
        // captures this copy.
        int id = AreasId;
        AreasPanel? panel = AreasPanel.Ins;
        if (!panel)
        {
            SiteScreen.ShowOneAncient(id);
            return;
        }
        // Subscribed before Close, so the handler is in place when the panel reports that it has
        // closed.
        panel.OnCloseAction += () => SiteScreen.ShowOneAncient(id);
        panel.Close();
    }

    /// <summary>The card's tree; the list sizes it to its row.</summary>
    public static GameObject Build(RectTransform parent)
    {
        var go = new GameObject("AreasItem");
        go.rectTransform.SetParent(parent, false);
        var item = go.AddComponent<AreasItem>();
        var r = go.rectTransform;
        Ui.Rounded(Ui.Stretch("shadow", r, new Vector2(0, -10)), 48, new Color(0.3f, 0.17f, 0.1f, 0.25f));
        item.Face = Ui.Rounded(Ui.Stretch("face", r), 48, UiPalette.Cream);

        var frame = Ui.Child("frame", r, Vector2.Zero, new Vector2(270, 270));
        // Anchored to the card's left edge, so the picture stays 170 from it at any row width.
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(0, 0.5f);
        frame.rectTransform.anchoredPosition = new Vector2(170, 0);
        Ui.Disc(frame, UiPalette.CreamShade);
        item.AreasImage = Ui.Icon(Ui.Child("_AreasImage", frame.rectTransform, Vector2.Zero, new Vector2(220, 220)), "Textures/RoomIcon/room1");

        var right = Ui.Stretch("right", r);
        // The picture's disc ends at 170 + 135 = 305, so text starting at 320 clears it.
        right.rectTransform.offsetMin = new Vector2(320, 0);
        right.rectTransform.offsetMax = new Vector2(-30, 0);
        var rr = right.rectTransform;
        item.TitleTest = Ui.Label(Ui.Child("_TitleTest", rr, new Vector2(0, 90), new Vector2(500, 80)), "", 52, UiPalette.Brown, TextAnchor.MiddleLeft);
        item.StateTxt = Ui.Label(Ui.Child("_stateTxt", rr, new Vector2(0, 15), new Vector2(500, 60)), "", 40, UiPalette.BrownSoft, TextAnchor.MiddleLeft);

        var notDone = Ui.Child("_NotCompleteObj", rr, new Vector2(0, -70), new Vector2(500, 56));
        item.NotCompleteObj = notDone;
        Ui.Rounded(notDone, 28, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        item.ProgressImage = Ui.Rounded(Ui.Stretch("fill", notDone.rectTransform), 28, UiPalette.Leaf);
        item.ProgressImage.horizontalFill = Shape.HorizontalFill.FromLeft;
        item.ProgressTest = Ui.Label(Ui.Stretch("_ProgressTest", notDone.rectTransform), "0%", 36, Color.white);

        item.CompleteObj = Ui.Child("_CompleteObj", r, Vector2.Zero, new Vector2(96, 96));
        item.CompleteObj.rectTransform.anchorMin = item.CompleteObj.rectTransform.anchorMax = new Vector2(0, 0.5f);
        // The same left anchor as the picture puts the tick 100 right of and 100 below its centre.
        item.CompleteObj.rectTransform.anchoredPosition = new Vector2(270, -100);
        Ui.Icon(item.CompleteObj, "Textures/Home/complete");

        item.LockObj = Ui.Child("_lockObj", r, Vector2.Zero, new Vector2(110, 110));
        item.LockObj.rectTransform.anchorMin = item.LockObj.rectTransform.anchorMax = new Vector2(0, 0.5f);
        item.LockObj.rectTransform.anchoredPosition = new Vector2(170, 0);
        Ui.Icon(item.LockObj, "Textures/Battle/lock");

        // Shares its place with the state text, which Init leaves empty whenever this tag shows.
        item.NowObj = Ui.Child("_nowObj", rr, new Vector2(0, 15), new Vector2(500, 60));
        // Centre -130 less half of 240 is -250, the left edge of the 500 wide holder, in line with
        // the title.
        var tag = Ui.Child("tag", item.NowObj.rectTransform, new Vector2(-130, 0), new Vector2(240, 56));
        Ui.Rounded(tag, 28, UiPalette.Orange);
        Ui.Label(Ui.Stretch("label", tag.rectTransform), "Restoring", 34, Color.white);

        // Overlaps the progress bar's place; Init shows one or the other, or neither when locked.
        item.ViewBtn = LoopUi.GreenButton(rr, "_ViewBtn", new Vector2(130, -70), new Vector2(230, 100), "View", 44);
        return go;
    }
}
