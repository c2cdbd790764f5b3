using System.Globalization;
using Game.Model;

namespace Game.Data;

/// <summary>Restoration progress. The restoration rules (opening groups, steps, upgrades) build on this.</summary>
public partial class Ancient : IAncient
{
    public Action<AncientData>? onNewAncient;
    public Action<AncientStepData>? onStepState;
    public Action<AncientData>? onAncientProgress;
    public Action<AncientStepData>? onNewAncientStepData;

    public static string formatKey(int key) => "s" + key.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores one site's data under "s" + its id.</summary>
    public void saveData(AncientData? data)
    {
        if (data == null) return;
        SetAncientData(formatKey(data.ancientId), data);
    }
}
