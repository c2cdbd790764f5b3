/*
 * Holds the site, step number and state of one entry in AncientData.openSteps.
 */
namespace Game.Model;

public class AncientStepData
{
    public AncientBuildState state = AncientBuildState.NotStart;
    public int ancientId;
    public int step;
}
