/*
 * Runs one gem pack purchase from the tap to its outcome. Open creates the sheet, hands it the
 * pack and fills in the texts; Buy locks the sheet and calls Billing.BuyGems, which reports back
 * to Answered with the result and the gems it has already granted. Waiting marks the time between
 * the two: it blocks a second purchase and keeps Refresh from clearing the status line. A success
 * closes the sheet, any other outcome unlocks it for another try.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// The confirmation before a gem pack is bought: what it gives, its price, and whether money is taken
/// (the shipped payment service takes none, and says so). "Buy" asks the payment service; the gems come
/// only with its success, a cancel or a failure says what happened and lets the player try again.
/// </summary>
public class PurchaseSheet : BasePop
{
    public const string FreeNote = "Test purchase: no money is charged.";
    public const string WaitWord = "Waiting for the payment…";
    public const string CancelWord = "Purchase cancelled. Nothing was charged.";
    public const string FailWord = "The payment did not go through. Nothing was charged.";

    public static PurchaseSheet? Ins;

    // Fields left at null! are wired by the template builder before use.
    public Button BuyBtn = null!, CancelBtn = null!, CloseBtn = null!;
    public Text AmountTxt = null!, PriceTxt = null!, NoteTxt = null!, StatusTxt = null!;
    public Image Icon = null!;
    /// <summary>
    /// Null until Open sets it; Refresh and Buy do nothing without a pack.
    /// </summary>
    public StoreRow? Pack;
    public bool Waiting;
    /// <summary>Hears the gems granted by a success (the store flies them from its cell).</summary>
    public Action<int>? OnGranted;

    public static PurchaseSheet? Open(StoreRow pack, Action<int>? onGranted)
    {
        var pop = Gui.AddPop<PurchaseSheet>();
        if (!pop) return null;
        // Setup calls Refresh too, but has no pack to show until this is set, so the texts are
        // filled in by the Refresh below.
        pop.Pack = pack;
        pop.OnGranted = onGranted;
        pop.Refresh();
        return pop;
    }

    public override void Setup()
    {
        Ins = this;
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        CancelBtn.onClick.RemoveAllListeners();
        CancelBtn.onClick.AddListener(Close);
        BuyBtn.onClick.RemoveAllListeners();
        BuyBtn.onClick.AddListener(Buy);
        Refresh();
    }

    void Refresh()
    {
        if (Pack == null || !AmountTxt) return;
        AmountTxt.text = "x" + StoreModel.GemsOf(Pack).ToString(System.Globalization.CultureInfo.InvariantCulture) + " Gems";
        PriceTxt.text = StoreModel.UsdLabel(Pack.Usd);
        NoteTxt.text = Billing.Provider.ChargesMoney ? "" : FreeNote;
        SetLabel(BuyBtn, "Buy " + StoreModel.UsdLabel(Pack.Usd));
        if (!Waiting) StatusTxt.text = "";
    }

    static void SetLabel(Button b, string text)
    {
        Text? label = LoopUi.LabelOf(b);
        if (label) label.text = text;
    }

    public void Buy()
    {
        if (Waiting || Pack == null) return;
        // Set before the call because a service may answer at once, as SimulatedBilling does with
        // Seconds at 0. Answered then clears the flag inside BuyGems; setting it afterwards would
        // leave the sheet waiting for good.
        Waiting = true;
        BuyBtn.interactable = false;
        // Cancel stays usable during the wait: it closes the sheet, while the purchase itself runs
        // on and Billing still grants its gems.
        CloseBtn.interactable = false;
        StatusTxt.text = WaitWord;
        Billing.BuyGems(Pack, Answered);
    }

    void Answered(PurchaseResult result, int gems)
    {
        // Comes before the closed check, so the store's cell hears of the gems even when the sheet
        // has gone. Below it, only a sheet that is still open is updated.
        if (gems > 0) OnGranted?.Invoke(gems);
        if (!this || IsClosed) return;
        Waiting = false;
        if (result.Outcome == PurchaseOutcome.Success)
        {
            Close();
            return;
        }
        StatusTxt.text = result.Outcome == PurchaseOutcome.Cancelled ? CancelWord : FailWord;
        BuyBtn.interactable = true;
        CloseBtn.interactable = true;
        SetLabel(CancelBtn, "Close");
    }

    protected override void OnDestroy()
    {
        // Cleared only by the sheet it points to, so a late destroy cannot wipe out a newer
        // sheet's entry.
        if (Ins == this) Ins = null;
    }

    [GameReset]
    public static void Reset() => Ins = null;

    /// <summary>
    /// Builds the sheet's objects and wires the fields that Setup and Refresh rely on. The empty
    /// texts and the plain "Buy" label are overwritten once a pack is known.
    /// </summary>
    [Template("Prefabs/PurchaseSheet")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(PurchaseSheet), null);
        var pop = root.AddComponent<PurchaseSheet>();
        LoopUi.Panel(root, new Vector2(860, 820), "Buy Gems", out RectTransform image);
        pop.CloseBtn = LoopUi.CloseButton(image);
        pop.Icon = Ui.Icon(Ui.Child("icon", image, new Vector2(0, 200), new Vector2(170, 170)), "Textures/ItemsIcon/Gems");
        pop.AmountTxt = LoopUi.Text(image, "amount", new Vector2(0, 70), new Vector2(760, 80), "", 60, UiPalette.Brown);
        pop.PriceTxt = LoopUi.Text(image, "price", new Vector2(0, -10), new Vector2(760, 64), "", 48, UiPalette.BrownSoft);
        pop.NoteTxt = LoopUi.Text(image, "note", new Vector2(0, -88), new Vector2(760, 60), "", 38, UiPalette.LeafDark);
        pop.StatusTxt = LoopUi.Text(image, "status", new Vector2(0, -160), new Vector2(780, 60), "", 36, UiPalette.Coral);
        foreach (Text t in new[] { pop.NoteTxt, pop.StatusTxt })
        {
            // Long messages shrink to stay on their line: the note goes from 38 down to 22 at the
            // least and never grows past 38.
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 22;
            t.resizeTextMaxSize = t.fontSize;
        }
        pop.CancelBtn = LoopUi.Button(image, "cancelBtn", new Vector2(-195, -290), new Vector2(330, 110), "Cancel", UiPalette.BrownSoft, UiPalette.Brown, 44);
        pop.BuyBtn = LoopUi.GreenButton(image, "buyBtn", new Vector2(195, -290), new Vector2(330, 110), "Buy", 44);
        return root;
    }
}
