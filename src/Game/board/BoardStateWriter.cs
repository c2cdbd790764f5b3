using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Ads;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The "--state-out" seam: a JSON snapshot of the play state, written atomically when the board has
/// settled after a change (at most twice a second; a running countdown is a change) and at quit, so
/// checks from outside can aim at cells and read the clocks.
/// </summary>
public class BoardStateWriter : MonoBehaviour
{
    /// <summary>Where to write; none means no snapshots (the normal game).</summary>
    public static string? OutputPath;

    // The executable sets the path again after the boot's reset.
    [GameReset]
    static void Reset()
    {
        OutputPath = null;
        _scratch.Clear();
    }

    const float MinInterval = 0.5f;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    string? _last;
    float _sinceWrite = MinInterval;

    /// <summary>Makes the writer once a board exists and a path was given.</summary>
    public static void Ensure()
    {
        if (OutputPath == null || GameServices.Get<BoardStateWriter>()) return;
        var go = new GameObject("BoardStateWriter");
        DontDestroyOnLoad(go);
        GameServices.Set(go.AddComponent<BoardStateWriter>());
    }

    protected override void LateUpdate()
    {
        _sinceWrite += Time.unscaledDeltaTime;
        if (_sinceWrite < MinInterval || !Settled()) return;
        WriteIfChanged();
    }

    protected override void OnApplicationQuit() => WriteIfChanged(force: true);

    protected override void OnDestroy()
    {
        GameServices.Drop(this);
    }

    /// <summary>Nothing carried, moving or flying: what a snapshot shows will stay.</summary>
    public static bool Settled()
    {
        if (ItemDropTrigger.HasOneOperation || TopBar.PendingCount > 0) return false;
        ItemRegistry? pm = MergeBoard.ProductManager;
        if (pm == null) return true;
        foreach (Item p in pm.Snapshot(_scratch))
            if (p.StateMove != ItemMoveState.Stop) return false;
        return true;
    }

    static readonly List<Item> _scratch = new(80);

    void WriteIfChanged(bool force = false)
    {
        if (OutputPath == null || MergeBoard.MapManager == null) return;
        string json = Snapshot();
        if (!force && json == _last) return;
        _last = json;
        _sinceWrite = 0;
        try
        {
            string? dir = Path.GetDirectoryName(OutputPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = OutputPath + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, OutputPath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("state-out: " + e.Message);
        }
    }

    /// <summary>
    /// The snapshot text: its time, window, level, wallet (with the next energy point), the 63 cells with
    /// their window rectangles and items (their running countdown, a generator's stock), bag, desk,
    /// selection, layer, pop-ups.
    /// </summary>
    public static string Snapshot()
    {
        var sb = new StringBuilder(8192);
        int w = Screen.width, h = Screen.height;
        long now = UtcTime.GetTimeStamp();
        sb.Append("{\"time\":").Append(now);
        sb.Append(",\"window\":[").Append(w).Append(',').Append(h).Append(']');
        sb.Append(",\"level\":").Append(Records.User?.Level ?? 0);
        sb.Append(",\"wallet\":{");
        sb.Append("\"gold\":").Append(Records.User?.GetItem(Goods.Gold) ?? 0);
        sb.Append(",\"gems\":").Append(Records.User?.GetItem(Goods.Gems) ?? 0);
        sb.Append(",\"stars\":").Append(Records.User?.GetItem(Goods.Star) ?? 0);
        sb.Append(",\"energy\":").Append(Records.User?.GetItem(Goods.Energy) ?? 0);
        sb.Append(",\"energy_due\":");
        EnergyClock energy = EnergyClock.Instance;
        if (energy != null && energy && !energy.IsEnergeFull() && energy.TotalSeconds > 0) sb.Append(now + energy.TotalSeconds);
        else sb.Append("null");
        sb.Append('}');
        sb.Append(",\"cells\":[");
        Tile[][]? tiles = MergeBoard.MapManager?.Tiles;
        bool first = true;
        if (tiles != null)
            for (int r = 0; r < tiles.Length; r++)
                for (int c = 0; c < tiles[r].Length; c++)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Tile t = tiles[r][c];
                    Rect wr = t.Trans.WorldRect;
                    sb.Append("{\"row\":").Append(r).Append(",\"col\":").Append(c).Append(",\"rect\":[");
                    Num(sb, wr.xMin).Append(',');
                    Num(sb, h - wr.yMax).Append(',');
                    Num(sb, wr.width).Append(',');
                    Num(sb, wr.height).Append("],\"item\":");
                    Item(sb, t.Product, now);
                    sb.Append('}');
                }
        sb.Append(']');
        sb.Append(",\"bag\":[");
        Ids(sb, MergeBoard.ProductManager?.GetBagsProducts());
        sb.Append("],\"desk\":[");
        Ids(sb, MergeBoard.DeskContent?.DeskProducts);
        sb.Append(']');
        Item? sel = MergeBoard.MapManager?.ChooseProduct;
        sb.Append(",\"selected\":");
        if (sel?.Tile != null) sb.Append('[').Append(sel.Tile.Row).Append(',').Append(sel.Tile.Col).Append(']');
        else sb.Append("null");
        sb.Append(",\"detail\":");
        Detail(sb, h);
        sb.Append(",\"advert\":");
        if (AdManager.CurrentAdvert is { } ad) Str(sb, ad);
        else sb.Append("null");
        sb.Append(",\"cloud\":").Append(CloudSave.StateJson());
        sb.Append(",\"layer\":");
        Str(sb, Gui.SceneLayer ? Gui.GetClassName(Gui.SceneLayer.GetType()) : "");
        sb.Append(",\"pops\":[");
        bool firstPop = true;
        foreach (BasePop pop in Gui.PopLayers)
        {
            if (!pop || pop.IsClosed) continue;
            if (!firstPop) sb.Append(',');
            firstPop = false;
            Str(sb, Gui.GetClassName(pop.GetType()));
        }
        sb.Append("],\"lesson\":").Append(MergeBoard.Lessons.CurrentLessonId?.ToString(CultureInfo.InvariantCulture) ?? "null");
        sb.Append('}');
        return sb.ToString();
    }

    static void Item(StringBuilder sb, Item? p, long now)
    {
        if (p == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append("{\"id\":").Append(p.Data.Id);
        sb.Append(",\"line\":").Append(p.Cfg.ProductLineID);
        sb.Append(",\"level\":").Append(p.Cfg.Level);
        sb.Append(",\"state\":");
        Str(sb, p.Data.State.ToString());
        sb.Append(",\"generator\":").Append(p.Creators != null ? "true" : "false");
        if (p.Creators != null)
        {
            int stock = 0;
            foreach (Generator pc in p.Creators)
                if (pc != null) stock += pc.Data.ShopCount;
            sb.Append(",\"stock\":").Append(stock);
        }
        if (RunningClock(p, out string? kind, out Clock? clock))
        {
            int left = Math.Max(0, (int)MathF.Ceiling(clock.GetRemainTime() - 0.001f));
            sb.Append(",\"clock\":{\"kind\":");
            Str(sb, kind);
            sb.Append(",\"left\":").Append(left).Append(",\"due\":").Append(now + left).Append('}');
        }
        sb.Append('}');
    }

    /// <summary>
    /// The item's countdown that ends first among those running: a bubble's life, a crate's unlock, a
    /// production cycle ("refill" while the shelf is empty and the generator cannot pop, as its tooltip
    /// says), or a shelf's refill delay.
    /// </summary>
    static bool RunningClock(Item p, [NotNullWhen(true)] out string? kind, [NotNullWhen(true)] out Clock? clock)
    {
        kind = null;
        clock = null;
        Consider("bubble", p.BubbleClock, ref kind, ref clock);
        if (p.Creators != null)
            foreach (Generator pc in p.Creators)
            {
                if (pc == null) continue;
                Consider("unlock", pc.UnlockClock, ref kind, ref clock);
                Consider(pc.Data.ShopCount <= 0 ? "refill" : "produce", pc.CreateClock, ref kind, ref clock);
                Consider("refill", pc.FillClock, ref kind, ref clock);
            }
        return clock != null;
    }

    static void Consider(string k, Clock? c, ref string? kind, ref Clock? clock)
    {
        if (c == null || !c.IsRunning) return;
        if (clock != null && c.GetRemainTime() >= clock.GetRemainTime()) return;
        kind = k;
        clock = c;
    }

    /// <summary>The detail strip while it shows: its one action button (which, price, window rectangle), if any.</summary>
    static void Detail(StringBuilder sb, int h)
    {
        ItemDetailStrip? d = ItemDetailStrip.Ins;
        if (d == null || !d || !d.Content || !d.Content.activeInHierarchy || d.Product == null)
        {
            sb.Append("null");
            return;
        }
        (string name, Engine.UI.Button btn, int price)[] actions =
        {
            ("sell", d.SellBtn, d.SellPrice), ("speed", d.SpeedBtn, d.SpeedPrice),
            ("buy", d.UnlockBtn, d.UnlockPrice), ("unlock", d.UnlockBoxBtn, 0),
        };
        sb.Append("{\"action\":");
        foreach (var (name, btn, price) in actions)
        {
            if (!btn || !btn.gameObject.activeInHierarchy) continue;
            Rect r = btn.rectTransform.WorldRect;
            Str(sb, name);
            sb.Append(",\"price\":").Append(price).Append(",\"rect\":[");
            Num(sb, r.xMin).Append(',');
            Num(sb, h - r.yMax).Append(',');
            Num(sb, r.width).Append(',');
            Num(sb, r.height).Append("]}");
            return;
        }
        sb.Append("null}");
    }

    static void Ids(StringBuilder sb, List<Item>? list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].Data.Id);
        }
    }

    static StringBuilder Num(StringBuilder sb, float v) => sb.Append(MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture));

    static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char ch in s)
        {
            if (ch is '"' or '\\') sb.Append('\\');
            sb.Append(ch);
        }
        sb.Append('"');
    }
}
