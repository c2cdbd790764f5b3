using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Ads;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;
using Game.Restoration;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// A scripted player: hands over ready orders, claims level-ups, buys restoration steps, merges the pair
/// that best serves the current orders, taps generators, parks items in the bag when the board is tight.
/// It plays through the same operations the pointer and the buttons drive, never spends gems, decides
/// every <see cref="ThinkSeconds"/> of game time from seeded state only, and writes one JSON line per
/// minute of game time.
/// </summary>
public sealed partial class AutoPlayer
{
    public const float ThinkSeconds = 0.5f;
    /// <summary>Longer than the unlock animation of the boxes a level opens.</summary>
    const float LevelUpPause = 1.5f;

    public static AutoPlayer? Ins { get => GameServices.Get<AutoPlayer>(); set => GameServices.Set(value); }

    readonly TextWriter _out;
    readonly int _minutes;
    readonly Action _tick;
    readonly Action<object?> _onNotEnough;
    float _think;
    double _seconds;
    int _minute;
    UserRecord? _listening;
    EventBus? _events;
    readonly Action<Goods, int, int> _onWallet;
    readonly List<Order> _watching = new();
    double _idleSince = -1;

    /// <summary>Gems that left the wallet; the bot itself never pays gems, so this stays 0 unless a rule takes them.</summary>
    public int GemsSpent;
    /// <summary>Pops refused for lack of energy, as the generator reports them.</summary>
    public int EnergyOuts;
    public int OrdersDone, Sold, BagMoves, Merges, Taps, Steps, Adverts;
    /// <summary>
    /// The longest stretch of game time (seconds) in which the bot could do nothing at all: no merge, no
    /// hand-over, no tap (short of energy, shelves empty or the board full). Keeping energy back is not counted.
    /// </summary>
    public double LongestIdle;

    AutoPlayer(TextWriter output, int minutes)
    {
        _out = output;
        _minutes = minutes;
        _tick = Tick;
        _onNotEnough = OnNotEnough;
        _onWallet = OnWallet;
    }

    /// <summary>Starts playing; after <paramref name="minutes"/> of game time (0: never) the game quits.</summary>
    public static AutoPlayer Start(TextWriter output, int minutes)
    {
        Ins?.Stop();
        Ins = new AutoPlayer(output, minutes);
        Singleton<GameTimer>.Ins.AddUpdate(Ins._tick, "autoplay");
        return Ins;
    }

    [GameReset]
    public static void Reset() => Ins?.Stop();

    void Stop()
    {
        if (Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.RemoveUpdate(_tick);
        _events?.Remove(EventName.MyItemNotEnough, _onNotEnough);
        _events = null;
        _listening?.OnChangeItemRemove(_onWallet);
        _listening = null;
    }

    void Tick()
    {
        if (Ins != this) return;
        Listen();
        if (Records.User == null || MergeBoard.ProductManager == null) return;
        float dt = Time.deltaTime;
        _seconds += dt;
        // The minute's lowest energy: a dip between two lines counts.
        _energyLow = Math.Min(_energyLow, Records.User.GetItem(Goods.Energy));
        _think += dt;
        if (_think >= ThinkSeconds)
        {
            _think = 0;
            bool acted = false;
            _saving = false;
            try { acted = Act(); }
            catch (Exception e) { Debug.LogError("autoplay: " + e); }
            if (acted || _saving) _idleSince = -1;
            else
            {
                if (_idleSince < 0) _idleSince = _seconds;
                LongestIdle = Math.Max(LongestIdle, _seconds - _idleSince);
            }
        }
        while (_seconds >= (_minute + 1) * 60.0)
        {
            _minute++;
            _out.WriteLine(Line(_minute));
            _out.Flush();
            _energyLow = int.MaxValue;
            // Quit at the end of this frame, not in the middle of its updates.
            if (_minutes > 0 && _minute >= _minutes) EngineHost.Current?.RequestQuit();
        }
    }

    void Listen()
    {
        // The bus and the records are replaced when the game's statics are: follow them.
        if (_events != Singleton<EventBus>.Ins)
        {
            _events = Singleton<EventBus>.Ins;
            _events.Register(EventName.MyItemNotEnough, _onNotEnough);
        }
        if (Records.User == null || _listening == Records.User) return;
        _listening?.OnChangeItemRemove(_onWallet);
        _listening = Records.User;
        Records.User.OnChangeItemAdd(_onWallet);
    }

    void OnWallet(Goods type, int total, int delta)
    {
        if (type == Goods.Gems && delta < 0) GemsSpent -= delta;
    }

    void OnNotEnough(object? what)
    {
        if (what is Goods.Energy) EnergyOuts++;
    }

    int _energyLow = int.MaxValue;

    /// <summary>The minute's figures, keys in a fixed order.</summary>
    public string Line(int minute)
    {
        SiteData? site = Records.Ancient.GetNewestAncientData();
        var sb = new StringBuilder(200);
        sb.Append('{');
        void num(string k, long v, bool last = false)
        {
            sb.Append('"').Append(k).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
            if (!last) sb.Append(',');
        }
        num("minute", minute);
        num("level", Records.User.Level);
        num("stars", Records.User.GetItem(Goods.Star));
        num("gold", Records.User.GetItem(Goods.Gold));
        num("gems", Records.User.GetItem(Goods.Gems));
        num("gems_spent", GemsSpent);
        int energy = Records.User.GetItem(Goods.Energy);
        num("energy", energy);
        num("energy_low", Math.Min(_energyLow, energy));
        num("energy_outs", EnergyOuts);
        num("orders_done", OrdersDone);
        num("site", site?.AncientId ?? 0);
        num("site_percent", site?.Percent ?? 0);
        num("free_tiles", FreeTiles().Count, last: true);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>One decision; false when there was nothing to do.</summary>
    bool Act()
    {
        if (WatchAdvert() || HandlePops()) return true;
        if (LayerHome.Instance)
        {
            Gui.ChangeLayer<BoardLayer>(false);
            return true;
        }
        if (MergeBoard.RootTrans == null || !MergeBoard.RootTrans.gameObject.activeInHierarchy) return false;
        // Hands still busy with a flight or a drag: wait for it to land.
        if (ItemDropTrigger.HasOneOperation) return false;
        return HandOver() || BuyStep() || Collect() || FromDesk() || Merge() || ClearAround() || FromBag() || MakeRoom() || UnlockChest() || Tap();
    }

    /// <summary>Claims a level-up; watches an advert for energy in the energy store; closes any other dialog.</summary>
    bool HandlePops()
    {
        if (PlayerLevelUp.Ins && !PlayerLevelUp.Ins.IsClosed)
        {
            if (PlayerLevelUp.Ins.LevelUpBtn.interactable)
            {
                PlayerLevelUp.Ins.LevelUpBtnClick();
                // The player watches the boxes of the new level open before playing on.
                _think = -LevelUpPause;
            }
            else PlayerLevelUp.Ins.Close();
            return true;
        }
        foreach (BasePop pop in Gui.PopLayers.ToArray())
        {
            if (!pop || pop.IsClosed || !pop.gameObject.activeInHierarchy) continue;
            if (pop is StoreEnergy store && store.AdBtn.interactable && store.AdBtn.gameObject.activeInHierarchy)
            {
                int before = Records.User.GetItem(Goods.Energy);
                store.AdBtn.onClick.Invoke();
                if (Records.User.GetItem(Goods.Energy) > before) Adverts++;
                // The store closes itself once the advert has paid.
                if (AdManager.CurrentAdvert != null) return true;
            }
            pop.Close();
            return true;
        }
        if (Economy.LevelRules.CanLevelUp(out _) && PlayerLevelUp.Ins == null)
        {
            PlayerLevelUp.TryPop();
            return true;
        }
        return false;
    }

    /// <summary>The first card whose items all lie on the board is handed over with its button; an advert card is watched.</summary>
    bool HandOver()
    {
        var mgr = OrderManager.Ins;
        if (mgr == null) return false;
        // An advert may pay later than its button: count the card once it is finishing.
        for (int i = _watching.Count - 1; i >= 0; i--)
        {
            Order w = _watching[i];
            if (w && w.IsFinishing) OrdersDone++;
            if (!w || w.IsFinishing || w.IsClosing || w.AdBtn.interactable) _watching.RemoveAt(i);
        }
        foreach (Order card in mgr.Orders.Values)
        {
            if (!card || card.IsFinishing || card.IsClosing) continue;
            if (card.Data.Type == OrderType.Product && card.CanSubmit && card.GoBtn.gameObject.activeInHierarchy)
            {
                card.GoBtn.onClick.Invoke();
                if (card.IsFinishing) OrdersDone++;
                return true;
            }
            if (card.Data.Type == OrderType.Ad && card.AdBtn.interactable && card.AdBtn.gameObject.activeInHierarchy)
            {
                card.AdBtn.onClick.Invoke();
                if (card.IsFinishing) OrdersDone++;
                else _watching.Add(card);
                return true;
            }
        }
        return false;
    }

    /// <summary>The cheapest open restoration step that the gold pays for.</summary>
    bool BuyStep()
    {
        int gold = Records.User.GetItem(Goods.Gold);
        SiteStepData? best = null;
        int bestCost = int.MaxValue;
        foreach (SiteStepData s in RestorationBuild.OpenSteps())
        {
            var row = SiteRules.GetStepCfg(s.AncientId, s.Step);
            if (row != null && row.CostGold <= gold && row.CostGold < bestCost) { best = s; bestCost = row.CostGold; }
        }
        if (best == null || !RestorationBuild.BuyStep(best)) return false;
        Steps++;
        return true;
    }
}
