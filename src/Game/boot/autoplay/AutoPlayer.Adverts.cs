using Game.Ads;
using Game.Data;
using Game.Model;

namespace Game.Boot;

public sealed partial class AutoPlayer
{
    /// <summary>
    /// An advert covers the game: the bot sits through it as a player would and closes it once its
    /// countdown has run out. True while one is on screen.
    /// </summary>
    bool watchAdvert()
    {
        if (AdManager.currentAdvert == null) return false;
        if (AdManager.instance?.network is not SimulatedAdNetwork { screen: { } screen }) return true;
        if (!screen.isWatched) return true;
        bool forEnergy = AdManager.currentAdvert == nameof(ADPlacementReward.GetEnergy);
        int before = DB.User.getItem(MyItemType.Energy);
        screen.close();
        if (forEnergy && DB.User.getItem(MyItemType.Energy) > before) adverts++;
        return true;
    }
}
