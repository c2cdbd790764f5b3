/*
 * Tells whether a site's step is done; SiteStepData starts at NotStart.
 */
namespace Game.Model;

public enum SiteBuildState
{
    NotStart = 0,
    RepairFinish = 1,
}
