/*
 * Tells whether a restoration step is done; AncientStepData starts at NotStart.
 */
namespace Game.Model;

public enum AncientBuildState
{
    NotStart = 0,
    RepairFinish = 1,
}
