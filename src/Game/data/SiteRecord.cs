using System.Globalization;
using System.Text.Json.Serialization;
using Game.Model;

namespace Game.Data;

/// <summary>Restoration progress. The restoration rules (opening groups, steps, upgrades) build on this.</summary>
public partial class SiteRecord : SiteRecordFields
{
    [JsonPropertyName("onNewAncient")] public Action<SiteData>? OnNewAncient;
    [JsonPropertyName("onStepState")] public Action<SiteStepData>? OnStepState;
    [JsonPropertyName("onAncientProgress")] public Action<SiteData>? OnAncientProgress;
    [JsonPropertyName("onNewAncientStepData")] public Action<SiteStepData>? OnNewAncientStepData;

    public static string FormatKey(int key) => "s" + key.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores one site's data under "s" + its id.</summary>
    public void SaveData(SiteData? data)
    {
        if (data == null) return;
        SetAncientData(FormatKey(data.AncientId), data);
    }
}
