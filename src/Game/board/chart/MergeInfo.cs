/*
 * Lays out a pop-up about one product in sections of item cells under a header. Open adds the
 * pop-up and hands the id to Show, which looks up the item row; Setup wires the close button and
 * calls Refresh only if a row is already set. Refresh walks down from the top with a running y,
 * and each Section fills its cells and notes its place in _placed. The panel's height is known
 * only after the last section, so LayoutFromTop turns the noted places into real positions at the
 * end. CreatorList and Sources supply the ids for the generator sections.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// One product's merge information: its line with the discovered and undiscovered levels, what its
/// generators make (and what the next level adds), and which generators make its line.
/// </summary>
public class MergeInfo : BasePop
{
    public const float PanelWidth = 860, ContentWidth = 590;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform Bg = null!, Panel = null!;
    public Image Icon = null!;
    public Text NameTxt = null!, LevelTxt = null!, ProducesTxt = null!, ProducesNextTxt = null!, FromTxt = null!;
    /// <summary>0: the line, 1: what the generators make, 2: what the next level's generators add, 3: where the line comes from.</summary>
    public RectTransform[] Contents = new RectTransform[4];
    public Button CloseBtn = null!;
    public bool IsOrderShow;
    public int ProductId;
    public ItemRow Cfg = null!;

    public override bool CanPop() => !ItemDropTrigger.HasOneOperation;

    public void Show(int id, bool orderShow)
    {
        IsOrderShow = orderShow;
        // An unknown id closes the pop-up and leaves ProductId and Cfg as they were, which is why
        // Setup checks Cfg for null.
        if (!Tables.Items.TryGetValue(id, out ItemRow? row))
        {
            Debug.Log("no this id: " + id);
            Close();
            return;
        }
        ProductId = id;
        Cfg = row;
    }

    /// <summary>Opens the pop-up for a product (the info buttons, right clicks, order cards).</summary>
    public static MergeInfo? Open(int id, bool orderShow = false)
    {
        MergeInfo? pop = Gui.AddPop<MergeInfo>();
        pop?.Show(id, orderShow);
        return pop;
    }

    public override void Setup()
    {
        // Clearing first keeps a repeated Setup from adding Close twice.
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        if (Cfg != null) Refresh();
    }

    public void Refresh()
    {
        Icon.sprite = ItemView.GetProductIcon(Cfg.Id);
        NameTxt.text = Cfg.Name;
        LevelTxt.text = "Level " + Cfg.Level.ToString(CultureInfo.InvariantCulture);
        // Y counts from the panel's top edge and goes negative downwards; the first 250 are left
        // for the icon, name and level.
        float y = -250;
        // A line of up to 5 products takes one row of 110 plus a gap of 24, so y goes from -250 to
        // -384.
        y = Section(null, 0, BoardRules.GetMergeGraph(Cfg), y);

        bool generator = !string.IsNullOrEmpty(Cfg.CreatorIDs);
        ProducesTxt.gameObject.SetActive(generator);
        ProducesNextTxt.gameObject.SetActive(generator);
        Contents[1].gameObject.SetActive(generator);
        // Starts hidden, and Section shows it again. The check after the next-level branch reads
        // this state to learn whether Section ran.
        Contents[2].gameObject.SetActive(false);
        if (generator)
        {
            List<int> made = CreatorList(Cfg);
            y = Section(ProducesTxt, 1, made, y);
            // A merge id of 0 shows the max-level words; any other id without a row leaves the
            // title empty.
            int next = BoardMerge.GetMergeId(Cfg);
            if (next > 0 && Tables.Items.TryGetValue(next, out ItemRow? nextCfg))
            {
                List<int> more = CreatorList(nextCfg);
                // Keeps only what the next level adds: if this level makes 1, 2 and the next makes
                // 1, 2, 3, only 3 remains.
                more.RemoveAll(made.Contains);
                Debug.Log(next + " creatorNextList:" + more.Count);
                if (more.Count > 0)
                {
                    ProducesNextTxt.text = "Next level also makes:";
                    y = Section(ProducesNextTxt, 2, more, y);
                }
                else ProducesNextTxt.text = "";
            }
            else ProducesNextTxt.text = BoardMerge.GetMergeId(Cfg) == 0 ? Words.MaxLevel : "";
            // Covers a title with words but no cells, as at max level. When Section 2 ran it has
            // already placed the title, and placing it again would add 60 of empty space.
            if (ProducesNextTxt.text.Length > 0 && !Contents[2].gameObject.activeSelf)
            {
                PlaceTitle(ProducesNextTxt, y);
                y -= 60;
            }
        }

        // A generator gets an empty list here, so the "comes from" section appears only for items
        // that make nothing.
        List<int> from = generator ? new List<int>() : Sources(Cfg);
        FromTxt.gameObject.SetActive(from.Count > 0);
        Contents[3].gameObject.SetActive(false);
        if (from.Count > 0) y = Section(FromTxt, 3, from, y);

        // Y is negative, so this is the depth used plus a margin: y = -384 gives 444.
        float height = -y + 60;
        Panel.sizeDelta = new Vector2(PanelWidth, height);
        Bg.sizeDelta = new Vector2(PanelWidth, height - 25);
        // Content is laid out from the panel's top edge.
        LayoutFromTop(height);
    }

    /// <summary>
    /// Places measured from the panel's top edge, collected during Refresh. LayoutFromTop must
    /// empty the list, or the next Refresh would place old entries again.
    /// </summary>
    readonly List<(RectTransform rt, float top)> _placed = new();

    /// <summary>
    /// Returns the y where the next section starts. A titled section with one row of cells uses 60
    /// + 110 + 24 = 194.
    /// </summary>
    float Section(Text? title, int index, IList<int> ids, float y)
    {
        if (title != null)
        {
            PlaceTitle(title, y);
            y -= 60;
        }
        float h = SetContentItems(ids, index);
        RectTransform c = Contents[index];
        c.gameObject.SetActive(true);
        _placed.Add((c, y - h / 2));
        return y - h - 24;
    }

    void PlaceTitle(Text title, float y)
    {
        title.gameObject.SetActive(true);
        // Titles are 50 tall, so a centre 25 lower puts the title's upper edge at y.
        _placed.Add((title.rectTransform, y - 25));
    }

    void LayoutFromTop(float height)
    {
        // Children are positioned from the panel's middle, so half the height is its top edge.
        // With height 444, a section noted at -305 lands at 222 - 305 = -83.
        float top = height / 2;
        foreach ((RectTransform rt, float at) in _placed) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, top + at);
        Icon.rectTransform.anchoredPosition = new Vector2(-280, top - 130);
        NameTxt.rectTransform.anchoredPosition = new Vector2(110, top - 100);
        LevelTxt.rectTransform.anchoredPosition = new Vector2(110, top - 170);
        CloseBtn.rectTransform.anchoredPosition = new Vector2(PanelWidth / 2 - 40, top - 40);
        _placed.Clear();
    }

    /// <summary>Fills content <paramref name="index"/> with cells; returns its height.</summary>
    public float SetContentItems(IList<int> ids, int index)
    {
        RectTransform content = Contents[index];
        // Removes the cells of an earlier filling, since new ones are built every time.
        for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).gameObject);
        int max = index == 2 ? 5 : 10;
        int start = 0;
        if (index == 0 && ids.Count > 10)
        {
            int at = ids.IndexOf(ProductId);
            // A long line shows its first ten products, or its last ten when this product lies
            // beyond the tenth. With 13 products and this one at index 11, start is 3 and indexes
            // 3 to 12 are shown.
            if (at >= 10) start = ids.Count - 10;
        }
        int n = Math.Min(max, ids.Count - start);
        bool oneRow = index == 2 || n < 6;
        float height = oneRow ? 110 : 220;
        content.sizeDelta = new Vector2(ContentWidth, height);
        for (int k = 0; k < n; k++)
        {
            int i = start + k;
            int id = ids[i];
            MergeCellView cell = MergeCells.Build(content, "cell" + k);
            // Only the line section can show undiscovered cells, and the product being viewed
            // counts as discovered even there. Without a battle record the others count as
            // undiscovered.
            bool discovered = index != 0 || id == ProductId || (Records.Battle?.IsUnlockProduct(id) ?? false);
            // Arrows link neighbours in the line section only, and not across the end of a row of
            // five or past the last cell drawn.
            bool arrow = index == 0 && i != ids.Count - 1 && k % 5 != 4 && k != n - 1;
            MergeCells.Fill(cell, id, discovered, index == 0 && id == ProductId, 0, arrow);
            cell.rectTransform.anchoredPosition = oneRow ? MergeCells.RowPos(k, n, 0) : MergeCells.GridPos(k, ContentWidth, height / 2);
        }
        return height;
    }

    /// <summary>Every product id the generators of <paramref name="row"/> can make, in order, repeats kept.</summary>
    public static List<int> CreatorList(ItemRow row)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(row.CreatorIDs)) return list;
        foreach (int cid in Utils.StrSplit2Int(row.CreatorIDs, '|'))
        {
            // Generator ids missing from the table are skipped, so the list may be shorter than
            // CreatorIDs suggests, or empty.
            if (!Tables.Generators.TryGetValue(cid, out GeneratorRow? pc)) continue;
            int[]? ids = BoardRules.GetCreatorIds(pc);
            if (ids != null) list.AddRange(ids);
        }
        return list;
    }

    /// <summary>The generators (lowest level first) whose shelves hold a product of <paramref name="row"/>'s line, at most 5.</summary>
    public static List<int> Sources(ItemRow row)
    {
        // A set, because the products of each generator are looked up in it.
        var line = new HashSet<int>(BoardRules.GetMergeGraph(row));
        var found = new List<int>();
        foreach (ItemRow p in Tables.Items.Values)
        {
            if (found.Count >= 5 || string.IsNullOrEmpty(p.CreatorIDs)) continue;
            // Stops at the first match, so an item is added once however many products of the line
            // it makes. Results keep the order in which Tables.Items yields them.
            foreach (int id in CreatorList(p))
                if (line.Contains(id)) { found.Add(p.Id); break; }
        }
        return found;
    }

    [Template("Prefabs/MergeInfo")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(MergeInfo), null);
        var pop = root.AddComponent<MergeInfo>();
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(PanelWidth, 900));
        pop.Panel = image.rectTransform;
        var bgGo = Ui.Child("bg", image.rectTransform, new Vector2(0, -12), new Vector2(PanelWidth, 875));
        Ui.Rounded(bgGo, 56, new Color(0.3f, 0.17f, 0.1f, 0.35f));
        pop.Bg = bgGo.rectTransform;
        var face = Ui.Gradient(Ui.Stretch("face", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 56, raycast: true);
        face.outlineWidth = 4;
        face.outlineColor = new Color(1, 1, 1, 0.8f);
        RectTransform body = image.rectTransform;
        var iconBg = Ui.Child("iconBg", body, new Vector2(-250, 0), new Vector2(190, 190));
        pop.Icon = Ui.Icon(Ui.Child("icon", body, new Vector2(-250, 0), new Vector2(170, 170)), "Textures/ProductIcon/1001");
        // Hangs the background under the icon so that it follows when LayoutFromTop moves the
        // icon. It was made with an offset within the panel, so its local position is then reset
        // to zero.
        iconBg.rectTransform.SetParent(pop.Icon.rectTransform, false);
        iconBg.rectTransform.anchoredPosition = Vector2.Zero;
        iconBg.rectTransform.SetAsFirstSibling();
        // The zero positions here and below are temporary; LayoutFromTop sets the real ones.
        pop.NameTxt = LoopUi.Text(body, "nameTxt", Vector2.Zero, new Vector2(500, 80), "", 60, UiPalette.Brown, TextAnchor.MiddleLeft);
        pop.NameTxt.resizeTextForBestFit = true;
        pop.NameTxt.resizeTextMinSize = 30;
        pop.NameTxt.resizeTextMaxSize = 60;
        pop.LevelTxt = LoopUi.Text(body, "levelTxt", Vector2.Zero, new Vector2(500, 60), "", 42, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        pop.ProducesTxt = Title(body, "producesTxt", "Makes:");
        // Built without words because Refresh picks them from the next level's state.
        pop.ProducesNextTxt = Title(body, "producesNextTxt", "");
        pop.FromTxt = Title(body, "fromTxt", "Comes from:");
        for (int i = 0; i < pop.Contents.Length; i++)
        {
            // The height of 110 holds only until SetContentItems sizes the section for one or two
            // rows.
            var content = Ui.Child("content" + i, body, Vector2.Zero, new Vector2(ContentWidth, 110));
            pop.Contents[i] = content.rectTransform;
        }
        pop.CloseBtn = LoopUi.Button(body, "closeBtn", Vector2.Zero, new Vector2(100, 100), "X", UiPalette.Coral, UiPalette.Awning, 52);
        return root;
    }

    static Text Title(RectTransform body, string name, string text)
    {
        var t = LoopUi.Text(body, name, Vector2.Zero, new Vector2(ContentWidth, 50), text, 38, UiPalette.Brown, TextAnchor.MiddleLeft);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 20;
        t.resizeTextMaxSize = 38;
        return t;
    }
}
