/*
 * Presents the reward for the player's current level and grants it on a click. TryPop queues the
 * dialog when the level is claimable, Setup fills in the texts and item slots, and LevelUpBtnClick
 * claims through LevelClaim, closes the dialog and starts the reward flights. The static Ins and
 * _queued together keep TryPop from asking for a second dialog while one is alive or waiting.
 */
using Engine.Assets;
using Engine.Core;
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
    public static PlayerLevelUp? Ins { get => GameServices.Get<PlayerLevelUp>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button CloseBtn = null!, LevelUpBtn = null!;
    public List<RectTransform> Items = new();
    public Text LevelTxt = null!, OpensTxt = null!, GoodsTxt = null!;
    public List<int> Products = new();
    public LevelExpRow? Cfg;
    public RewardRow? RewardCfg;

    /// <summary>
    /// True when no dialog is alive or when this instance is the live one, so a second instance is
    /// refused.
    /// </summary>
    public override bool CanPop() => !EngineObject.IsAlive(Ins) || Ins == this;

    /// <summary>Queues the dialog behind any open one, unless one is open or waiting.</summary>
    public static void TryPop()
    {
        if (EngineObject.IsAlive(Ins) || _queued) return;
        if (!LevelRules.CanLevelUp(out _)) return;
        // Set before the request, since star changes can call TryPop again while the dialog waits.
        // It stays set until Gui runs the callback.
        _queued = true;
        Gui.AddAutoPop<PlayerLevelUp>(() => _queued = false);
    }

    static bool _queued;

    [GameReset]
    public static void Reset() => _queued = false;

    public override void Setup()
    {
        Ins = this;
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        LevelUpBtn.onClick.RemoveAllListeners();
        LevelUpBtn.onClick.AddListener(LevelUpBtnClick);
        // Checked again here because the dialog can be set up when the level is not claimable; the
        // reward is then still shown, but the button is disabled and neither sound nor lesson
        // starts.
        bool can = LevelRules.CanLevelUp(out _);
        LevelUpBtn.interactable = can;
        if (can) AudioManager.PlaySound(SoundType.SFX_Level_Up);
        if (can) FeatureLessons.Current.CheckSpecial(LessonType.Special_LevelUp, LevelUpBtn.transform, null);

        int level = Records.User.Level;
        Tables.LevelExps.TryGetValue(level, out Cfg);
        RewardCfg = null;
        if (Cfg != null) Tables.Rewards.TryGetValue(Cfg.RewardID, out RewardCfg);
        // The title and the openings name the level about to be reached, while the reward is
        // looked up under the current one: at level 4 the title reads Level 5 and the reward comes
        // from row 4.
        LevelTxt.text = "Level " + (level + 1);
        OpensTxt.text = OpensText(level + 1);

        var (goods, ids) = LevelClaim.Reward();
        Products = new List<int>(ids);
        var parts = new List<string>();
        foreach (var kv in goods) parts.Add("+" + kv.Value + " " + kv.Key);
        GoodsTxt.text = string.Join("   ", parts);
        for (int i = 0; i < Items.Count; i++)
        {
            bool shown = i < Products.Count;
            Items[i].gameObject.SetActive(shown);
            if (!shown) continue;
            // Two products in three slots sit at x = -110 and 110; three sit at -220, 0 and 220.
            Items[i].anchoredPosition = new Vector2(220 * (i - (Math.Min(Products.Count, Items.Count) - 1) / 2f), -170); // centred, however many
            var icon = Items[i].Find("icon")?.GetComponent<Image>();
            if (icon) icon.sprite = ResourcePaths.GetProductIcon(Products[i]);
            // A copy per pass, because the click handler runs later, when the loop's i has already
            // moved on.
            int id = Products[i];
            var btn = Items[i].GetComponent<Button>();
            if (btn)
            {
                btn.onClick.RemoveAllListeners();
                btn.onClick.AddListener(() => BoardSide.Items.OpenInfo(id));
            }
        }
    }

    /// <summary>What reaching <paramref name="level"/> opens: the bag, the store, boxed items of that level.</summary>
    public static string OpensText(int level)
    {
        var opens = new List<string>();
        if (level == Constants.BagOpenLevel) opens.Add("the Bag");
        if (level == Constants.StoreOpenLevel) opens.Add("the Store");
        if (Records.Products != null)
            foreach (ItemData p in Records.Products.GetDatas())
                if (p.State == ItemState.Box && p.UnlockLv > 0 && p.UnlockLv <= level) { opens.Add("boxed items"); break; }
        return opens.Count == 0 ? "" : "Opens " + string.Join(", ", opens) + "!";
    }

    public void LevelUpBtnClick()
    {
        FeatureLessons.Current.FinishSpecial(LessonType.Special_LevelUp);
        Vector3 from = Items.Count > 0 ? Items[0].position : transform.position;
        // The reward, ids and slot positions are read before Claim and Close. Claim raises the
        // level, so a later call to Reward would return the next level's reward.
        var (goods, _) = LevelClaim.Reward();
        var ids = new List<int>(Products);
        var slots = new List<Vector3>();
        for (int i = 0; i < ids.Count && i < Items.Count; i++) slots.Add(Items[i].position);
        // Claim tests the stars again; on false nothing was granted, so the dialog stays open and
        // no flight starts.
        if (!LevelClaim.Claim()) return;
        Close();
        // Products beyond the available slots fly from the first slot's position, as the wallet
        // goods do.
        for (int i = 0; i < ids.Count; i++) LoopFly.Product(ids[i], 1, i < slots.Count ? slots[i] : from);
        foreach (var kv in goods) LoopFly.Item(kv.Key, kv.Value, from);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this instance, so a late destroy cannot wipe
        // out a newer dialog's.
        if (Ins == this) Ins = null;
    }

    [Template("Prefabs/PlayerLevelUp")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(PlayerLevelUp), null);
        var pop = root.AddComponent<PlayerLevelUp>();
        LoopUi.Panel(root, new Vector2(900, 1000), "Level Up!", out RectTransform image);
        pop.CloseBtn = LoopUi.CloseButton(image);
        Ui.Icon(Ui.Child("star", image, new Vector2(0, 270), new Vector2(200, 200)), "Textures/ItemsIcon/Star");
        pop.LevelTxt = LoopUi.Text(image, "levelTxt", new Vector2(0, 120), new Vector2(700, 90), "", 70, UiPalette.Brown);
        pop.OpensTxt = LoopUi.Text(image, "opensTxt", new Vector2(0, 40), new Vector2(800, 70), "", 44, UiPalette.LeafDark);
        pop.GoodsTxt = LoopUi.Text(image, "goodsTxt", new Vector2(0, -40), new Vector2(800, 70), "", 44, UiPalette.BrownSoft);
        // These three slots limit how many products Setup can show; their x positions are
        // provisional, as Setup centres the used ones.
        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Child("item" + i, image, new Vector2(-220 + 220 * i, -170), new Vector2(170, 170));
            Ui.Rounded(slot, 40, UiPalette.CreamShade, raycast: true);
            Ui.Icon(Ui.Child("icon", slot.rectTransform, Vector2.Zero, new Vector2(140, 140)), "Textures/ProductIcon/0");
            slot.AddComponent<Button>();
            pop.Items.Add(slot.rectTransform);
        }
        pop.LevelUpBtn = LoopUi.GreenButton(image, "levelUpBtn", new Vector2(0, -360), new Vector2(420, 140), "Claim");
        return root;
    }
}
