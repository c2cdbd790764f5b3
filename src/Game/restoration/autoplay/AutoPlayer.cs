/*
 * Drives the game without a person and reports how it goes. start registers tick with the timer;
 * tick adds up game time, calls act once per think interval, and writes a line of figures for each
 * full minute. act runs through the possible moves in a fixed order and stops at the first that
 * does something, so one turn makes at most one move. The public counters are raised by those
 * moves and by the wallet listener, and line reads some of them together with the saved state.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// A scripted player: hands over ready orders, merges the pair that best serves the current orders,
/// taps generators, claims level-ups, buys restoration steps, parks items in the bag when the board is
/// tight. It decides every <see cref="ThinkSeconds"/> of game time, reads only seeded state, and writes
/// one JSON line per minute of game time.
/// </summary>
public sealed partial class AutoPlayer
{
    public const float ThinkSeconds = 0.5f;

    public static AutoPlayer ins;

    readonly TextWriter _out;
    readonly int _minutes;
    /// <summary>
    /// Kept in a field so that the timer gets one fixed delegate for this player.
    /// </summary>
    readonly Action _tick;
    float _think;
    double _seconds;
    int _minute;
    /// <summary>
    /// The user whose wallet is being watched, so that the listener is added once per User object.
    /// </summary>
    User _listening;
    bool _wasOut;

    public int gemsSpent, energyOuts, ordersDone, sold, bagMoves, merges, taps, steps;

    AutoPlayer(TextWriter output, int minutes)
    {
        _out = output;
        _minutes = minutes;
        _tick = tick;
    }

    /// <summary>Starts playing; after <paramref name="minutes"/> of game time (0: never) the game quits.</summary>
    public static AutoPlayer start(TextWriter output, int minutes)
    {
        ins = new AutoPlayer(output, minutes);
        GSingleton<GTimer>.ins.addUpdate(ins._tick, "autoplay");
        return ins;
    }

    public static void Reset() => ins = null;

    void tick()
    {
        // The timer may still call a player that Reset or a newer start has replaced; only the
        // current one acts.
        if (ins != this) return;
        listen();
        if (DB.User == null || GBattle.productManager == null) return;
        float dt = Time.deltaTime;
        _seconds += dt;
        _think += dt;
        if (_think >= ThinkSeconds)
        {
            // Starts again from zero instead of carrying the rest over, so a long frame leads to
            // one decision, not a burst of them.
            _think = 0;
            // A failed decision is logged and costs one turn; the clock and the minute lines go
            // on.
            try { act(); }
            catch (Exception e) { Debug.LogError("autoplay: " + e); }
        }
        // A loop because one long frame can pass several minutes: at 125 seconds with _minute at 0
        // it writes lines for 1 and 2. The figures in both are those of the present moment.
        while (_seconds >= (_minute + 1) * 60.0)
        {
            _minute++;
            _out.WriteLine(line(_minute));
            // Flushed per line, so the minutes already played can be read even if the run ends
            // abruptly.
            _out.Flush();
            // Quit at the end of this frame, not in the middle of its updates.
            if (_minutes > 0 && _minute >= _minutes) EngineHost.Current?.RequestQuit();
        }
    }

    void listen()
    {
        // A newly loaded User is a different object and needs its own listener, which is why this
        // is checked on each tick.
        if (DB.User == null || _listening == DB.User) return;
        _listening = DB.User;
        DB.User.onChangeItemAdd(onWallet);
    }

    void onWallet(MyItemType type, int total, int delta)
    {
        // Spending arrives as a negative delta, so -30 raises the sum by 30; gems gained do not
        // lower it.
        if (type == MyItemType.Gems && delta < 0) gemsSpent -= delta;
    }

    /// <summary>The minute's figures, keys in a fixed order.</summary>
    public string line(int minute)
    {
        // Null when the site has no table row, in which case site and percent are written as 0.
        // The lookup can also create the current site.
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

    void act()
    {
        // Dialogs come first, since they cover whatever lies beneath. On the home screen the only
        // move is back to the board.
        if (handlePops()) return;
        if (LayerHome.instance)
        {
            RestorationHooks.openBoard();
            return;
        }
        if (GBattle.rootTrans == null || !GBattle.rootTrans.gameObject.activeInHierarchy) return;
        // The order sets priorities: finished orders go out before merge can use up their items,
        // merging is tried before makeRoom gives items away, and tapping for new items comes last.
        if (handOver()) return;
        if (buyStep()) return;
        if (collect()) return;
        if (fromDesk()) return;
        if (merge()) return;
        if (fromBag()) return;
        if (makeRoom()) return;
        if (unlockChest()) return;
        tap();
    }

    /// <summary>Claims a level-up dialog; closes any other dialog.</summary>
    bool handlePops()
    {
        if (PlayerLevelUp.ins && !PlayerLevelUp.ins.isClosed)
        {
            // Claims the reward when the button allows it, otherwise closes the dialog so that
            // play cannot get stuck behind it.
            if (PlayerLevelUp.ins.levelUpBtn.interactable) PlayerLevelUp.ins.levelUpBtnClick();
            else PlayerLevelUp.ins.close();
            return true;
        }
        foreach (BasePop pop in GUIManager.popLayers.ToArray())
        {
            if (!pop || pop.isClosed || !pop.gameObject.activeInHierarchy) continue;
            pop.close();
            return true;
        }
        // Reached only with no dialog left to close. The dialog is opened now and claimed on a
        // later turn.
        if (Economy.BattleUtils.canLevelUp(out _) && PlayerLevelUp.ins == null)
        {
            PlayerLevelUp.tryPop();
            return true;
        }
        return false;
    }

    bool handOver()
    {
        var mgr = OrderManager.ins;
        if (mgr == null) return false;
        foreach (Order card in mgr.orders.Values)
        {
            if (!card || card.isFinishing || card.isClosing) continue;
            if (card.data.type == OrderType.Product && card.canSubmit)
            {
                card.submit();
                ordersDone++;
                return true;
            }
            // The click may or may not complete an ad card at once, so the order is counted only
            // if the card is finishing afterwards.
            if (card.data.type == OrderType.Ad && card.adBtn.interactable)
            {
                card.adBtn.onClick.Invoke();
                if (card.isFinishing) ordersDone++;
                return true;
            }
        }
        return false;
    }

    bool buyStep()
    {
        int gold = DB.User.getItem(MyItemType.Gold);
        AncientStepData best = null;
        int bestCost = int.MaxValue;
        // openSteps first opens any group still pending, so this search can change the save even
        // when nothing is bought.
        foreach (AncientStepData s in RestorationBuild.openSteps())
        {
            var row = AncientUtils.getStepCfg(s.ancientId, s.step);
            // Picks the cheapest step the gold covers: with 100 gold and steps at 120, 80 and 60
            // it takes 60. Equal prices keep the first one found.
            if (row != null && row.costGold <= gold && row.costGold < bestCost) { best = s; bestCost = row.costGold; }
        }
        if (best == null || !RestorationBuild.buyStep(best)) return false;
        steps++;
        return true;
    }
}
