using System.Text.Json.Nodes;
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// One side's progress as the sign-in shows it (level, the site being restored, gold), and whether anything
/// has been done there at all. A game counts as untouched while it holds what a new game starts with: level 1,
/// the starting wallet, no lesson, order or restoration step done, and the start layout on the board.
/// </summary>
public sealed class CloudProgress
{
    public int Level;
    public int SiteId;
    public string SiteName = "";
    public int SitePercent;
    public int Gold;
    public bool HasProgress;

    /// <summary>"Level 3 · Old Mill 30% · 595 gold".</summary>
    public string Describe() => "Level " + Level + " · " + SiteName + " " + SitePercent + "% · " + Gold + " gold";

    public override string ToString() => Describe() + (HasProgress ? "" : " (new game)");

    /// <summary>This computer's records as they are now.</summary>
    public static CloudProgress OfLocal() => Of(Records.User, Records.Battle, Records.Ancient, Records.Products);

    /// <summary>The cloud copy (a load's data); an account with no record stored has no progress.</summary>
    public static CloudProgress OfRemote(JsonObject data)
    {
        DataManager m = DataManager.I;
        bool any = false;
        object Copy(string name)
        {
            JsonObject? remote = data[name] as JsonObject;
            any |= remote != null;
            return m.DictCls[name].ReadCopy(remote == null ? null : RecordJson.ToJson(remote));
        }
        var p = Of((UserRecord)Copy("User"), (BoardRecord)Copy("Battle"), (SiteRecord)Copy("Ancient"), (ItemsRecord)Copy("Products"));
        if (!any) p.HasProgress = false;
        return p;
    }

    public static CloudProgress Of(UserRecord user, BoardRecord board, SiteRecord site, ItemsRecord items)
    {
        var p = new CloudProgress
        {
            Level = user.Level,
            Gold = user.GetItem(Goods.Gold),
            SiteId = site.CurAncientId,
        };
        p.SiteName = Tables.Sites.TryGetValue(p.SiteId, out SiteRow? row) && !string.IsNullOrWhiteSpace(row.Name) ? row.Name : "Site " + p.SiteId;
        if (site.AncientData.TryGetValue(SiteRecord.FormatKey(p.SiteId), out SiteData? current) && current != null) p.SitePercent = current.Percent;
        p.HasProgress = Touched(user, board, site, items);
        return p;
    }

    static bool Touched(UserRecord user, BoardRecord board, SiteRecord site, ItemsRecord items)
    {
        var start = new UserRecordFields();
        if (user.Level != start.Level || user.TeacherId != start.TeacherId || user.FinishTeachers.Count > 0) return true;
        foreach (var kv in start.Items)
            if (user.GetItem(kv.Key) != kv.Value) return true;
        if (board.FinishOrders.Count > 0 || board.DeskCache.Count > 0) return true;
        if (site.CurAncientId != new SiteRecordFields().CurAncientId) return true;
        foreach (SiteData d in site.AncientData.Values)
            if (d != null && (d.Percent > 0 || d.FinishSteps.Count > 0)) return true;
        return !IsStartBoard(items, user.MapId);
    }

    /// <summary>Whether the board holds exactly the start layout of map <paramref name="mapId"/> (no board yet counts too).</summary>
    public static bool IsStartBoard(ItemsRecord items, int mapId)
    {
        ItemDataColumns c = items.Products;
        if (c.Id.Count == 0) return true;
        if (Tables.MapRows.Count == 0) return false;
        var layout = new Dictionary<(int id, int state, int unlock, int row, int col), int>();
        foreach (MapRow row in Tables.MapRows)
        {
            if (row.Map != mapId) continue;
            for (int col = 0; col < GlobalData.TILECOL; col++)
            {
                string cell = row.GetCol(col);
                if (string.IsNullOrEmpty(cell)) continue;
                int[] v = Utils.StrSplit2Int(cell, ',');
                if (v.Length < 2 || v[0] == 0) continue;
                var key = (v[0], v[1], v.Length >= 3 ? v[2] : 0, row.Row, col);
                layout[key] = layout.GetValueOrDefault(key) + 1;
            }
        }
        int n = c.Id.Count;
        if (c.State.Count < n || c.PState.Count < n || c.UnlockLv.Count < n || c.Row.Count < n || c.Col.Count < n) return false;
        for (int i = 0; i < n; i++)
        {
            if (c.PState[i] != ItemPlace.Map) return false;
            var key = (c.Id[i], (int)c.State[i], c.UnlockLv[i], c.Row[i], c.Col[i]);
            if (layout.GetValueOrDefault(key) == 0) return false;
            layout[key]--;
        }
        foreach (int left in layout.Values)
            if (left != 0) return false;
        return true;
    }
}
