/*
 * Shows the merge chart as a pop-up over the board. Build creates the object tree once as a
 * template and stores the parts that the other methods use; Setup then wires the buttons and picks
 * the opening tab. Each tab change goes through SelectTab, which moves the one shared highlight
 * and refills the list. The board is faded out from Setup until OnDestroy, which brings it back
 * however the pop-up was closed.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Economy;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>The merge chart: a tab per line type, and a scrolling list of every line of that type.</summary>
public class MergeGraph : BasePop
{
    public const float PanelWidth = 980, PanelHeight = 1560;

    /// <summary>Tabs in the order shown.</summary>
    public static readonly LineKind[] Tabs =
        { LineKind.Vegetables, LineKind.Fruit, LineKind.Meat, LineKind.Fish, LineKind.Bazaar, LineKind.MyItem };

    /// <summary>
    /// Ties a tab's button and icon to its line type; Build adds one for each entry of Tabs, in
    /// that order.
    /// </summary>
    public class ButtonData
    {
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        public Button Btn = null!;
        public Image Icon = null!;
        public LineKind Tp;
    }

    public readonly List<ButtonData> ButtonDatas = new();
    /// <summary>
    /// A single highlight for all tabs, moved under the button of the selected one.
    /// </summary>
    public RectTransform Choose = null!;
    public Image ChooseIcon = null!;
    public Button CloseBtn = null!;
    public MergeGraphScroll Scroll = null!;
    /// <summary>
    /// INVALID until SelectTab has run for the first time.
    /// </summary>
    public LineKind ShownType = LineKind.INVALID;

    CanvasGroup _boardGroup = null!;

    public override void Setup()
    {
        CoverBoard(true);
        // Cleared first, so a repeated Setup doesn't leave a button with two handlers.
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        foreach (ButtonData b in ButtonDatas)
        {
            ButtonData tab = b;
            b.Icon.sprite = ResourcePaths.GetProductLineTypeIcon(b.Tp, false);
            b.Btn.onClick.RemoveAllListeners();
            b.Btn.onClick.AddListener(() => SelectTab(tab, null));
        }
        Item? selected = MergeBoard.MapManager?.ChooseProduct;
        // Fallback when nothing is chosen on the board: the first entry of Tabs, Vegetables.
        ButtonData first = ButtonDatas[0];
        if (selected != null && selected.Cfg != null)
        {
            LineKind tp = BoardRules.GetLineType(selected.Cfg);
            ButtonData? match = ButtonDatas.Find(b => b.Tp == tp);
            // A chosen item opens the chart on the tab of its own line type. If no tab has that
            // type, the selection is dropped too, as the first tab's list would not contain it.
            if (match != null) first = match;
            else selected = null;
        }
        SelectTab(first, selected);
    }

    /// <summary>
    /// A tap on a tab passes null for selected; only Setup passes an item. CreateDatas turns it
    /// into the rows and the row to jump to, and both go to the scroll list.
    /// </summary>
    public void SelectTab(ButtonData tab, Item? selected)
    {
        ShownType = tab.Tp;
        Choose.SetParent(tab.Btn.transform, false);
        Choose.anchoredPosition = Vector2.Zero;
        // Drawn before its siblings, so the highlight lies beneath the tab's own icon.
        Choose.SetAsFirstSibling();
        ChooseIcon.sprite = ResourcePaths.GetProductLineTypeIcon(tab.Tp, true);
        List<MergeGraphScrollModel> rows = MergeGraphScrollModel.CreateDatas(tab.Tp, out int jump, selected);
        Scroll.Init(rows, jump);
    }

    public static MergeGraph? Open() => Gui.AddPop<MergeGraph>();

    protected override void OnDestroy() => CoverBoard(false);

    // The chart covers nearly the whole window: the board under it fades out instead of being drawn
    // (and rasterised) every frame while the list scrolls.
    void CoverBoard(bool cover)
    {
        if (cover)
        {
            // Without a board there is nothing to fade; _boardGroup then stays unset and
            // uncovering returns early as well.
            if (!MergeBoard.RootTrans) return;
            _boardGroup = MergeBoard.RootTrans.gameObject.GetOrAddComponent<CanvasGroup>();
            _boardGroup.DOKill();
            _boardGroup.DOFade(0, 0.25f);
            return;
        }
        // The board may have been destroyed while the chart was open.
        if (_boardGroup == null || _boardGroup.IsDestroyed) return;
        // If the chart closes within the 0.25 s fade, the running tween would pull the board back
        // to invisible, so it is killed before alpha is set. The board returns at once, without a
        // fade.
        _boardGroup.DOKill();
        _boardGroup.alpha = 1;
    }

    [Template("Prefabs/MergeGraph")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(MergeGraph), null);
        var pop = root.AddComponent<MergeGraph>();
        // No drop shadow and no tint behind the list: with software drawing every covered pixel costs.
        var img = Ui.Child("Image", root.rectTransform, new Vector2(0, 10), new Vector2(PanelWidth, PanelHeight));
        Ui.Gradient(Ui.Stretch("panel", img.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 64, raycast: true);
        var ribbon = Ui.Child("ribbon", img.rectTransform, new Vector2(0, PanelHeight / 2 - 10), new Vector2(620, 120));
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 60);
        Ui.Label(Ui.Stretch("title", ribbon.rectTransform), "Merge Chart", 60, Color.white);
        RectTransform image = img.rectTransform;
        pop.CloseBtn = LoopUi.CloseButton(image);

        float tabY = PanelHeight / 2 - 160, tabW = 136;
        var chooseGo = Ui.Child("choose", image, Vector2.Zero, new Vector2(tabW + 10, tabW + 10));
        var chooseFace = Ui.Rounded(chooseGo, 34, Color.FromBytes(255, 214, 90));
        chooseFace.outlineWidth = 5;
        chooseFace.outlineColor = Color.white;
        pop.ChooseIcon = Ui.Icon(Ui.Child("chooseIcon", chooseGo.rectTransform, Vector2.Zero, new Vector2(96, 96)), "Textures/ProductLineIcon/Vegetables2");
        pop.Choose = chooseGo.rectTransform;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Centres the row around x = 0. Six tabs of 136 with gaps of 14 step by 150: (0 - 2.5)
            // * 150 = -375 for the first, 375 for the last.
            float x = (i - (Tabs.Length - 1) / 2f) * (tabW + 14);
            var tab = Ui.Child("tab" + Tabs[i], image, new Vector2(x, tabY), new Vector2(tabW, tabW));
            var face = Ui.Rounded(tab, 30, new Color(1, 1, 1, 0.6f), raycast: true);
            var icon = Ui.Icon(Ui.Child("icon", tab.rectTransform, Vector2.Zero, new Vector2(88, 88)), "Textures/ProductLineIcon/" + Tabs[i]);
            var btn = tab.AddComponent<GameButton>();
            btn.targetGraphic = face;
            pop.ButtonDatas.Add(new ButtonData { Btn = btn, Icon = icon, Tp = Tabs[i] });
        }

        // Coordinates are relative to the panel's centre, with y going up. tabY is 1560 / 2 - 160
        // = 620, so the list runs from 620 - 68 - 24 = 528 down to -780 + 40 = -740: a viewport
        // 1268 high, centred at -106.
        float listTop = tabY - tabW / 2 - 24, listBottom = -PanelHeight / 2 + 40;
        var viewport = Ui.Child("scroll", image, new Vector2(0, (listTop + listBottom) / 2), new Vector2(PanelWidth - 60, listTop - listBottom));
        // Takes the wheel and drags over the gaps between rows.
        viewport.AddComponent<RaycastArea>().raycastTarget = true;
        // Clips the rows to the viewport; without it, scrolled rows would be drawn over the tabs.
        viewport.AddComponent<RectMask2D>();
        var content = Ui.Child("Content", viewport.rectTransform, Vector2.Zero, new Vector2(0, 100));
        var sr = viewport.AddComponent<ScrollRect>();
        sr.content = content.rectTransform;
        sr.horizontal = false;
        sr.vertical = true;
        sr.movementType = ScrollRect.MovementType.Elastic;
        var list = viewport.AddComponent<MergeGraphScroll>();
        list.Scroll = sr;
        list.Content = content.rectTransform;
        pop.Scroll = list;
        return root;
    }
}
