using System.Globalization;
using System.Text;
using Engine;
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

    public static AutoPlayer ins;

    readonly TextWriter _out;
    readonly int _minutes;
    readonly Action _tick;
    readonly Action<object> _onNotEnough;
    float _think;
    double _seconds;
    int _minute;
    User _listening;
    EEvent _events;
    readonly Action<MyItemType, int, int> _onWallet;
    readonly List<Order> _watching = new();
    double _idleSince = -1;

    /// <summary>Gems that left the wallet; the bot itself never pays gems, so this stays 0 unless a rule takes them.</summary>
    public int gemsSpent;
    /// <summary>Pops refused for lack of energy, as the generator reports them.</summary>
    public int energyOuts;
    public int ordersDone, sold, bagMoves, merges, taps, steps, adverts;
    /// <summary>
    /// The longest stretch of game time (seconds) in which the bot could do nothing at all: no merge, no
    /// hand-over, no tap (short of energy, shelves empty or the board full). Keeping energy back is not counted.
    /// </summary>
    public double longestIdle;

    AutoPlayer(TextWriter output, int minutes)
    {
        _out = output;
        _minutes = minutes;
        _tick = tick;
        _onNotEnough = onNotEnough;
        _onWallet = onWallet;
    }

    /// <summary>Starts playing; after <paramref name="minutes"/> of game time (0: never) the game quits.</summary>
    public static AutoPlayer start(TextWriter output, int minutes)
    {
        ins?.stop();
        ins = new AutoPlayer(output, minutes);
        GSingleton<GTimer>.ins.addUpdate(ins._tick, "autoplay");
        return ins;
    }

    public static void Reset()
    {
        ins?.stop();
        ins = null;
    }

    void stop()
    {
        if (GSingleton<GTimer>.hasInstance) GSingleton<GTimer>.ins.removeUpdate(_tick);
        _events?.Remove(EEventName.MyItemNotEnough, _onNotEnough);
        _events = null;
        _listening?.onChangeItemRemove(_onWallet);
        _listening = null;
    }

    void tick()
    {
        if (ins != this) return;
        listen();
        if (DB.User == null || GBattle.productManager == null) return;
        float dt = Time.deltaTime;
        _seconds += dt;
        _think += dt;
        if (_think >= ThinkSeconds)
        {
            _think = 0;
            bool acted = false;
            _saving = false;
            try { acted = act(); }
            catch (Exception e) { Debug.LogError("autoplay: " + e); }
            if (acted || _saving) _idleSince = -1;
            else
            {
                if (_idleSince < 0) _idleSince = _seconds;
                longestIdle = Math.Max(longestIdle, _seconds - _idleSince);
            }
        }
        while (_seconds >= (_minute + 1) * 60.0)
        {
            _minute++;
            _out.WriteLine(line(_minute));
            _out.Flush();
            // Quit at the end of this frame, not in the middle of its updates.
            if (_minutes > 0 && _minute >= _minutes) EngineHost.Current?.RequestQuit();
        }
    }

    void listen()
    {
        // The bus and the records are replaced when the game's statics are: follow them.
        if (_events != GSingleton<EEvent>.ins)
        {
            _events = GSingleton<EEvent>.ins;
            _events.Register(EEventName.MyItemNotEnough, _onNotEnough);
        }
        if (DB.User == null || _listening == DB.User) return;
        _listening?.onChangeItemRemove(_onWallet);
        _listening = DB.User;
        DB.User.onChangeItemAdd(_onWallet);
    }

    void onWallet(MyItemType type, int total, int delta)
    {
        if (type == MyItemType.Gems && delta < 0) gemsSpent -= delta;
    }

    void onNotEnough(object what)
    {
        if (what is MyItemType.Energy) energyOuts++;
    }

    /// <summary>The minute's figures, keys in a fixed order.</summary>
    public string line(int minute)
    {
        AncientData site = DB.Ancient.getNewestAncientData();
        var sb = new StringBuilder(200);
        sb.Append('{');
        void num(string k, long v, bool last = false)
        {
            sb.Append('"').Append(k).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
            if (!last) sb.Append(',');
        }
        num("minute", minute);
        num("level", DB.User.level);
        num("stars", DB.User.getItem(MyItemType.Star));
        num("gold", DB.User.getItem(MyItemType.Gold));
        num("gems", DB.User.getItem(MyItemType.Gems));
        num("gems_spent", gemsSpent);
        num("energy", DB.User.getItem(MyItemType.Energy));
        num("energy_outs", energyOuts);
        num("orders_done", ordersDone);
        num("site", site?.ancientId ?? 0);
        num("site_percent", site?.percent ?? 0);
        num("free_tiles", freeTiles().Count, last: true);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>One decision; false when there was nothing to do.</summary>
    bool act()
    {
        if (watchAdvert() || handlePops()) return true;
        if (LayerHome.instance)
        {
            RestorationHooks.openBoard();
            return true;
        }
        if (GBattle.rootTrans == null || !GBattle.rootTrans.gameObject.activeInHierarchy) return false;
        // Hands still busy with a flight or a drag: wait for it to land.
        if (ProductMoveTrigger.hasOneOperation) return false;
        return handOver() || buyStep() || collect() || fromDesk() || merge() || clearAround() || fromBag() || makeRoom() || unlockChest() || tap();
    }

    /// <summary>Claims a level-up; watches an advert for energy in the energy store; closes any other dialog.</summary>
    bool handlePops()
    {
        if (PlayerLevelUp.ins && !PlayerLevelUp.ins.isClosed)
        {
            if (PlayerLevelUp.ins.levelUpBtn.interactable)
            {
                PlayerLevelUp.ins.levelUpBtnClick();
                // The player watches the boxes of the new level open before playing on.
                _think = -LevelUpPause;
            }
            else PlayerLevelUp.ins.close();
            return true;
        }
        foreach (BasePop pop in GUIManager.popLayers.ToArray())
        {
            if (!pop || pop.isClosed || !pop.gameObject.activeInHierarchy) continue;
            if (pop is StoreEnergy store && store.adBtn.interactable && store.adBtn.gameObject.activeInHierarchy)
            {
                int before = DB.User.getItem(MyItemType.Energy);
                store.adBtn.onClick.Invoke();
                if (DB.User.getItem(MyItemType.Energy) > before) adverts++;
                // The store closes itself once the advert has paid.
                if (AdManager.currentAdvert != null) return true;
            }
            pop.close();
            return true;
        }
        if (Economy.BattleUtils.canLevelUp(out _) && PlayerLevelUp.ins == null)
        {
            PlayerLevelUp.tryPop();
            return true;
        }
        return false;
    }

    /// <summary>The first card whose items all lie on the board is handed over with its button; an advert card is watched.</summary>
    bool handOver()
    {
        var mgr = OrderManager.ins;
        if (mgr == null) return false;
        // An advert may pay later than its button: count the card once it is finishing.
        for (int i = _watching.Count - 1; i >= 0; i--)
        {
            Order w = _watching[i];
            if (w && w.isFinishing) ordersDone++;
            if (!w || w.isFinishing || w.isClosing || w.adBtn.interactable) _watching.RemoveAt(i);
        }
        foreach (Order card in mgr.orders.Values)
        {
            if (!card || card.isFinishing || card.isClosing) continue;
            if (card.data.type == OrderType.Product && card.canSubmit && card.goBtn.gameObject.activeInHierarchy)
            {
                card.goBtn.onClick.Invoke();
                if (card.isFinishing) ordersDone++;
                return true;
            }
            if (card.data.type == OrderType.Ad && card.adBtn.interactable && card.adBtn.gameObject.activeInHierarchy)
            {
                card.adBtn.onClick.Invoke();
                if (card.isFinishing) ordersDone++;
                else _watching.Add(card);
                return true;
            }
        }
        return false;
    }

    /// <summary>The cheapest open restoration step that the gold pays for.</summary>
    bool buyStep()
    {
        int gold = DB.User.getItem(MyItemType.Gold);
        AncientStepData best = null;
        int bestCost = int.MaxValue;
        foreach (AncientStepData s in RestorationBuild.openSteps())
        {
            var row = AncientUtils.getStepCfg(s.ancientId, s.step);
            if (row != null && row.costGold <= gold && row.costGold < bestCost) { best = s; bestCost = row.costGold; }
        }
        if (best == null || !RestorationBuild.buyStep(best)) return false;
        steps++;
        return true;
    }
}
