/*
 * Progress of one restoration step, which opens as NotStart and leaves the open list on
 * RepairFinish.
 */
namespace Game;

public enum AncientBuildState
{
    NotStart = 0,
    RepairFinish = 1,
}
