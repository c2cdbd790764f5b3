using System.Globalization;
using Engine;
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

    public RectTransform bg, panel;
    public Image icon;
    public Text nameTxt, levelTxt, producesTxt, producesNextTxt, fromTxt;
    /// <summary>0: the line, 1: what the generators make, 2: what the next level's generators add, 3: where the line comes from.</summary>
    public RectTransform[] contents = new RectTransform[4];
    public Button closeBtn;
    public bool isOrderShow;
    public int productId;
    public cfbt_product cfg;

    public override bool canPop() => !ProductMoveTrigger.hasOneOperation;

    public void show(int id, bool orderShow)
    {
        isOrderShow = orderShow;
        if (!DataCfg.cfbt_products.TryGetValue(id, out cfbt_product row))
        {
            Debug.Log("no this id: " + id);
            close();
            return;
        }
        productId = id;
        cfg = row;
    }

    /// <summary>Opens the pop-up for a product (the info buttons, right clicks, order cards).</summary>
    public static MergeInfo open(int id, bool orderShow = false)
    {
        MergeInfo pop = GUIManager.addPop<MergeInfo>();
        pop?.show(id, orderShow);
        return pop;
    }

    public override void setup()
    {
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        if (cfg != null) refresh();
    }

    public void refresh()
    {
        icon.sprite = ViewProduct.getProductIcon(cfg.id);
        nameTxt.text = cfg.name;
        levelTxt.text = "Level " + cfg.level.ToString(CultureInfo.InvariantCulture);
        float y = -250;
        y = section(null, 0, BattleUtils.getMergeGraph(cfg), y);

        bool generator = !string.IsNullOrEmpty(cfg.creatorIDs);
        producesTxt.gameObject.SetActive(generator);
        producesNextTxt.gameObject.SetActive(generator);
        contents[1].gameObject.SetActive(generator);
        contents[2].gameObject.SetActive(false);
        if (generator)
        {
            List<int> made = creatorList(cfg);
            y = section(producesTxt, 1, made, y);
            int next = BattleUtils.getMergeId(cfg);
            if (next > 0 && DataCfg.cfbt_products.TryGetValue(next, out cfbt_product nextCfg))
            {
                List<int> more = creatorList(nextCfg);
                more.RemoveAll(made.Contains);
                Debug.Log(next + " creatorNextList:" + more.Count);
                if (more.Count > 0)
                {
                    producesNextTxt.text = "Next level also makes:";
                    y = section(producesNextTxt, 2, more, y);
                }
                else producesNextTxt.text = "";
            }
            else producesNextTxt.text = BattleUtils.getMergeId(cfg) == 0 ? GWord.maxLevel : "";
            if (producesNextTxt.text.Length > 0 && !contents[2].gameObject.activeSelf)
            {
                placeTitle(producesNextTxt, y);
                y -= 60;
            }
        }

        List<int> from = generator ? new List<int>() : sources(cfg);
        fromTxt.gameObject.SetActive(from.Count > 0);
        contents[3].gameObject.SetActive(false);
        if (from.Count > 0) y = section(fromTxt, 3, from, y);

        float height = -y + 60;
        panel.sizeDelta = new Vector2(PanelWidth, height);
        bg.sizeDelta = new Vector2(PanelWidth, height - 25);
        // Content is laid out from the panel's top edge.
        layoutFromTop(height);
    }

    readonly List<(RectTransform rt, float top)> _placed = new();

    float section(Text title, int index, IList<int> ids, float y)
    {
        if (title != null)
        {
            placeTitle(title, y);
            y -= 60;
        }
        float h = setContentItems(ids, index);
        RectTransform c = contents[index];
        c.gameObject.SetActive(true);
        _placed.Add((c, y - h / 2));
        return y - h - 24;
    }

    void placeTitle(Text title, float y)
    {
        title.gameObject.SetActive(true);
        _placed.Add((title.rectTransform, y - 25));
    }

    void layoutFromTop(float height)
    {
        float top = height / 2;
        foreach ((RectTransform rt, float at) in _placed) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, top + at);
        icon.rectTransform.anchoredPosition = new Vector2(-280, top - 130);
        nameTxt.rectTransform.anchoredPosition = new Vector2(110, top - 100);
        levelTxt.rectTransform.anchoredPosition = new Vector2(110, top - 170);
        closeBtn.rectTransform.anchoredPosition = new Vector2(PanelWidth / 2 - 40, top - 40);
        _placed.Clear();
    }

    /// <summary>Fills content <paramref name="index"/> with cells; returns its height.</summary>
    public float setContentItems(IList<int> ids, int index)
    {
        RectTransform content = contents[index];
        for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).gameObject);
        int max = index == 2 ? 5 : 10;
        int start = 0;
        if (index == 0 && ids.Count > 10)
        {
            int at = ids.IndexOf(productId);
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
            MergeCellView cell = MergeCells.build(content, "cell" + k);
            bool discovered = index != 0 || id == productId || (DB.Battle?.isUnlockProduct(id) ?? false);
            bool arrow = index == 0 && i != ids.Count - 1 && k % 5 != 4 && k != n - 1;
            MergeCells.fill(cell, id, discovered, index == 0 && id == productId, 0, arrow);
            cell.rectTransform.anchoredPosition = oneRow ? MergeCells.rowPos(k, n, 0) : MergeCells.gridPos(k, ContentWidth, height / 2);
        }
        return height;
    }

    /// <summary>Every product id the generators of <paramref name="row"/> can make, in order, repeats kept.</summary>
    public static List<int> creatorList(cfbt_product row)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(row.creatorIDs)) return list;
        foreach (int cid in Utils.strSplit2Int(row.creatorIDs, '|'))
        {
            if (!DataCfg.cfbt_productCreators.TryGetValue(cid, out cfbt_productCreator pc)) continue;
            int[] ids = BattleUtils.getCreatorIds(pc);
            if (ids != null) list.AddRange(ids);
        }
        return list;
    }

    /// <summary>The generators (lowest level first) whose shelves hold a product of <paramref name="row"/>'s line, at most 5.</summary>
    public static List<int> sources(cfbt_product row)
    {
        var line = new HashSet<int>(BattleUtils.getMergeGraph(row));
        var found = new List<int>();
        foreach (cfbt_product p in DataCfg.cfbt_products.Values)
        {
            if (found.Count >= 5 || string.IsNullOrEmpty(p.creatorIDs)) continue;
            foreach (int id in creatorList(p))
                if (line.Contains(id)) { found.Add(p.id); break; }
        }
        return found;
    }

    [Template("Prefabs/MergeInfo")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(MergeInfo), null);
        var pop = root.AddComponent<MergeInfo>();
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(PanelWidth, 900));
        pop.panel = image.rectTransform;
        var bgGo = Ui.Child("bg", image.rectTransform, new Vector2(0, -12), new Vector2(PanelWidth, 875));
        Ui.Rounded(bgGo, 56, new Color(0.3f, 0.17f, 0.1f, 0.35f));
        pop.bg = bgGo.rectTransform;
        var face = Ui.Gradient(Ui.Stretch("face", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 56, raycast: true);
        face.outlineWidth = 4;
        face.outlineColor = new Color(1, 1, 1, 0.8f);
        RectTransform body = image.rectTransform;
        var iconBg = Ui.Child("iconBg", body, new Vector2(-250, 0), new Vector2(190, 190));
        pop.icon = Ui.Icon(Ui.Child("icon", body, new Vector2(-250, 0), new Vector2(170, 170)), "Textures/ProductIcon/1001");
        iconBg.rectTransform.SetParent(pop.icon.rectTransform, false);
        iconBg.rectTransform.anchoredPosition = Vector2.Zero;
        iconBg.rectTransform.SetAsFirstSibling();
        pop.nameTxt = LoopUi.Text(body, "nameTxt", Vector2.Zero, new Vector2(500, 80), "", 60, UiPalette.Brown, TextAnchor.MiddleLeft);
        pop.nameTxt.resizeTextForBestFit = true;
        pop.nameTxt.resizeTextMinSize = 30;
        pop.nameTxt.resizeTextMaxSize = 60;
        pop.levelTxt = LoopUi.Text(body, "levelTxt", Vector2.Zero, new Vector2(500, 60), "", 42, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        pop.producesTxt = title(body, "producesTxt", "Makes:");
        pop.producesNextTxt = title(body, "producesNextTxt", "");
        pop.fromTxt = title(body, "fromTxt", "Comes from:");
        for (int i = 0; i < pop.contents.Length; i++)
        {
            var content = Ui.Child("content" + i, body, Vector2.Zero, new Vector2(ContentWidth, 110));
            pop.contents[i] = content.rectTransform;
        }
        pop.closeBtn = LoopUi.Button(body, "closeBtn", Vector2.Zero, new Vector2(100, 100), "X", UiPalette.Coral, UiPalette.Awning, 52);
        return root;
    }

    static Text title(RectTransform body, string name, string text)
    {
        var t = LoopUi.Text(body, name, Vector2.Zero, new Vector2(ContentWidth, 50), text, 38, UiPalette.Brown, TextAnchor.MiddleLeft);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 20;
        t.resizeTextMaxSize = 38;
        return t;
    }
}
