using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>The restoration progress of one site, kept in the Ancient record.</summary>
public class AncientData
{
    public int ancientId;
    public int group;
    public int percent;
    public List<AncientStepData> openSteps = new();
    public List<int> finishSteps = new();
    public int beforeFinishStep = -1;

    /// <summary>
    /// Reading saved data uses this constructor: it restores the members as stored and must open
    /// no steps nor fire events, unlike making a new site.
    /// </summary>
    [JsonConstructor]
    public AncientData() { }
}
