using Engine;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>One site card of the overview: locked and grey, in progress with its bar, or finished with a view button.</summary>
public class AreasItem : MonoBehaviour
{
    public AncientData _AreasData;
    public Text _TitleTest, _ProgressTest, _stateTxt;
    public Image _AreasImage;
    public GameObject _CompleteObj, _lockObj, _NotCompleteObj, _nowObj;
    public MyButton _ViewBtn;
    public Shape _ProgressImage, _face;
    public bool isLocked = true;
    public int areasId;

    static readonly Color LockedFace = Color.FromBytes(226, 216, 204);
    // Grey tints leave a white-tinted picture unchanged, so a locked site shows as a dim silhouette.
    static readonly Color LockedPicture = new(0.42f, 0.36f, 0.32f, 0.5f);

    public void Init(int id)
    {
        areasId = id;
        _AreasData = DB.Ancient.getAncientData(id);
        if (_AreasData == null) Debug.Log(string.Format("areasId {0} not have data", id));
        _TitleTest.text = AncientUtils.getAncientCfg(id)?.name ?? "";
        _AreasImage.sprite = Resources.Load<Sprite>("Textures/RoomIcon/room" + id);
        int cur = DB.Ancient.curAncientId;
        isLocked = cur < id;
        int percent = _AreasData?.percent ?? 0;
        _ViewBtn.onClick.RemoveAllListeners();
        _lockObj.SetActive(isLocked);
        _nowObj.SetActive(!isLocked && cur == id && percent < 100);
        if (isLocked)
        {
            UIGray.SetUIGray(_AreasImage);
            _AreasImage.color = LockedPicture;
            _face.color = LockedFace;
            _CompleteObj.SetActive(false);
            _NotCompleteObj.SetActive(false);
            _ViewBtn.gameObject.SetActive(false);
            _stateTxt.text = "Locked";
            return;
        }
        UIGray.Recovery(_AreasImage);
        _AreasImage.color = Color.white;
        _face.color = UiPalette.Cream;
        bool complete = percent == 100;
        _CompleteObj.SetActive(complete);
        _ViewBtn.gameObject.SetActive(complete);
        _NotCompleteObj.SetActive(!complete);
        _stateTxt.text = complete ? "Restored!" : "";
        if (complete)
        {
            _ViewBtn.onClick.AddListener(view);
            return;
        }
        _ProgressImage.fillAmount = percent / 100f;
        _ProgressTest.text = percent + "%";
    }

    void view()
    {
        int id = areasId;
        AreasPanel panel = AreasPanel.ins;
        if (!panel)
        {
            GameAncient.showOneAncient(id);
            return;
        }
        panel.onCloseAction += () => GameAncient.showOneAncient(id);
        panel.close();
    }

    /// <summary>The card's tree; the list sizes it to its row.</summary>
    public static GameObject build(RectTransform parent)
    {
        var go = new GameObject("AreasItem");
        go.rectTransform.SetParent(parent, false);
        var item = go.AddComponent<AreasItem>();
        var r = go.rectTransform;
        Ui.Rounded(Ui.Stretch("shadow", r, new Vector2(0, -10)), 48, new Color(0.3f, 0.17f, 0.1f, 0.25f));
        item._face = Ui.Rounded(Ui.Stretch("face", r), 48, UiPalette.Cream);

        var frame = Ui.Child("frame", r, Vector2.Zero, new Vector2(270, 270));
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(0, 0.5f);
        frame.rectTransform.anchoredPosition = new Vector2(170, 0);
        Ui.Disc(frame, UiPalette.CreamShade);
        item._AreasImage = Ui.Icon(Ui.Child("_AreasImage", frame.rectTransform, Vector2.Zero, new Vector2(220, 220)), "Textures/RoomIcon/room1");

        var right = Ui.Stretch("right", r);
        right.rectTransform.offsetMin = new Vector2(320, 0);
        right.rectTransform.offsetMax = new Vector2(-30, 0);
        var rr = right.rectTransform;
        item._TitleTest = Ui.Label(Ui.Child("_TitleTest", rr, new Vector2(0, 90), new Vector2(500, 80)), "", 52, UiPalette.Brown, TextAnchor.MiddleLeft);
        item._stateTxt = Ui.Label(Ui.Child("_stateTxt", rr, new Vector2(0, 15), new Vector2(500, 60)), "", 40, UiPalette.BrownSoft, TextAnchor.MiddleLeft);

        var notDone = Ui.Child("_NotCompleteObj", rr, new Vector2(0, -70), new Vector2(500, 56));
        item._NotCompleteObj = notDone;
        Ui.Rounded(notDone, 28, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        item._ProgressImage = Ui.Rounded(Ui.Stretch("fill", notDone.rectTransform), 28, UiPalette.Leaf);
        item._ProgressImage.horizontalFill = Shape.HorizontalFill.FromLeft;
        item._ProgressTest = Ui.Label(Ui.Stretch("_ProgressTest", notDone.rectTransform), "0%", 36, Color.white);

        item._CompleteObj = Ui.Child("_CompleteObj", r, Vector2.Zero, new Vector2(96, 96));
        item._CompleteObj.rectTransform.anchorMin = item._CompleteObj.rectTransform.anchorMax = new Vector2(0, 0.5f);
        item._CompleteObj.rectTransform.anchoredPosition = new Vector2(270, -100);
        Ui.Icon(item._CompleteObj, "Textures/Home/complete");

        item._lockObj = Ui.Child("_lockObj", r, Vector2.Zero, new Vector2(110, 110));
        item._lockObj.rectTransform.anchorMin = item._lockObj.rectTransform.anchorMax = new Vector2(0, 0.5f);
        item._lockObj.rectTransform.anchoredPosition = new Vector2(170, 0);
        Ui.Icon(item._lockObj, "Textures/Battle/lock");

        item._nowObj = Ui.Child("_nowObj", rr, new Vector2(0, 15), new Vector2(500, 60));
        var tag = Ui.Child("tag", item._nowObj.rectTransform, new Vector2(-130, 0), new Vector2(240, 56));
        Ui.Rounded(tag, 28, UiPalette.Orange);
        Ui.Label(Ui.Stretch("label", tag.rectTransform), "Restoring", 34, Color.white);

        item._ViewBtn = LoopUi.GreenButton(rr, "_ViewBtn", new Vector2(130, -70), new Vector2(230, 100), "View", 44);
        return go;
    }
}
