using Engine;
using Engine.UI;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>The level-up dialog: shows the level's reward and what the new level opens; claiming grants it.</summary>
public class PlayerLevelUp : BasePop
{
    public static PlayerLevelUp ins;

    public Button closeBtn, levelUpBtn;
    public List<RectTransform> items = new();
    public Text levelTxt, opensTxt, goodsTxt;
    public List<int> products = new();
    public cfbt_levelExp cfg;
    public cfbt_reward rewardCfg;

    public override bool canPop() => !EngineObject.IsAlive(ins) || ins == this;

    /// <summary>Queues the dialog behind any open one, unless one is open or waiting.</summary>
    public static void tryPop()
    {
        if (EngineObject.IsAlive(ins) || _queued) return;
        if (!BattleUtils.canLevelUp(out _)) return;
        _queued = true;
        GUIManager.addAutoPop<PlayerLevelUp>(() => _queued = false);
    }

    static bool _queued;

    public static void Reset()
    {
        ins = null;
        _queued = false;
    }

    public override void setup()
    {
        ins = this;
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        levelUpBtn.onClick.RemoveAllListeners();
        levelUpBtn.onClick.AddListener(levelUpBtnClick);
        bool can = BattleUtils.canLevelUp(out _);
        levelUpBtn.interactable = can;
        if (can) AudioManager.PlaySound(SoundType.SFX_Level_Up);
        if (can) TeacherHooks.checkSpecial(TeacherType.Special_LevelUp, levelUpBtn.transform, null);

        int level = DB.User.level;
        DataCfg.cfbt_levelExps.TryGetValue(level, out cfg);
        rewardCfg = null;
        if (cfg != null) DataCfg.cfbt_rewards.TryGetValue(cfg.rewardID, out rewardCfg);
        levelTxt.text = "Level " + (level + 1);
        opensTxt.text = opensText(level + 1);

        var (goods, ids) = LevelClaim.reward();
        products = new List<int>(ids);
        var parts = new List<string>();
        foreach (var kv in goods) parts.Add("+" + kv.Value + " " + kv.Key);
        goodsTxt.text = string.Join("   ", parts);
        for (int i = 0; i < items.Count; i++)
        {
            bool shown = i < products.Count;
            items[i].gameObject.SetActive(shown);
            if (!shown) continue;
            items[i].anchoredPosition = new Vector2(220 * (i - (Math.Min(products.Count, items.Count) - 1) / 2f), -170); // centred, however many
            var icon = items[i].Find("icon")?.GetComponent<Image>();
            if (icon) icon.sprite = ResManager.GetProductIcon(products[i]);
            int id = products[i];
            var btn = items[i].GetComponent<Button>();
            if (btn)
            {
                btn.onClick.RemoveAllListeners();
                btn.onClick.AddListener(() => EconomyHooks.openMergeInfo(id));
            }
        }
    }

    /// <summary>What reaching <paramref name="level"/> opens: the bag, the store, boxed items of that level.</summary>
    public static string opensText(int level)
    {
        var opens = new List<string>();
        if (level == cf_const.bagOpenLevel) opens.Add("the Bag");
        if (level == cf_const.storeOpenLevel) opens.Add("the Store");
        if (DB.Products != null)
            foreach (ProductData p in DB.Products.getDatas())
                if (p.state == ProductState.Box && p.unlockLv > 0 && p.unlockLv <= level) { opens.Add("boxed items"); break; }
        return opens.Count == 0 ? "" : "Opens " + string.Join(", ", opens) + "!";
    }

    public void levelUpBtnClick()
    {
        TeacherHooks.finishSpecial(TeacherType.Special_LevelUp);
        Vector3 from = items.Count > 0 ? items[0].position : transform.position;
        var (goods, _) = LevelClaim.reward();
        var ids = new List<int>(products);
        var slots = new List<Vector3>();
        for (int i = 0; i < ids.Count && i < items.Count; i++) slots.Add(items[i].position);
        if (!LevelClaim.claim()) return;
        close();
        for (int i = 0; i < ids.Count; i++) EconomyHooks.showProductFly(ids[i], 1, i < slots.Count ? slots[i] : from);
        foreach (var kv in goods) EconomyHooks.showItemFly(kv.Key, kv.Value, from);
        EconomyHooks.onLevelClaimedOnBoard();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    [Template("Prefabs/PlayerLevelUp")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(PlayerLevelUp), null);
        var pop = root.AddComponent<PlayerLevelUp>();
        LoopUi.Panel(root, new Vector2(900, 1000), "Level Up!", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        Ui.Icon(Ui.Child("star", image, new Vector2(0, 270), new Vector2(200, 200)), "Textures/ItemsIcon/Star");
        pop.levelTxt = LoopUi.Text(image, "levelTxt", new Vector2(0, 120), new Vector2(700, 90), "", 70, UiPalette.Brown);
        pop.opensTxt = LoopUi.Text(image, "opensTxt", new Vector2(0, 40), new Vector2(800, 70), "", 44, UiPalette.LeafDark);
        pop.goodsTxt = LoopUi.Text(image, "goodsTxt", new Vector2(0, -40), new Vector2(800, 70), "", 44, UiPalette.BrownSoft);
        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Child("item" + i, image, new Vector2(-220 + 220 * i, -170), new Vector2(170, 170));
            Ui.Rounded(slot, 40, UiPalette.CreamShade, raycast: true);
            Ui.Icon(Ui.Child("icon", slot.rectTransform, Vector2.Zero, new Vector2(140, 140)), "Textures/ProductIcon/0");
            slot.AddComponent<Button>();
            pop.items.Add(slot.rectTransform);
        }
        pop.levelUpBtn = LoopUi.GreenButton(image, "levelUpBtn", new Vector2(0, -360), new Vector2(420, 140), "Claim");
        return root;
    }
}
