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
    bool WatchAdvert()
    {
        if (AdManager.CurrentAdvert == null) return false;
        if (AdManager.Instance?.Network is not SimulatedAdNetwork { Screen: { } screen }) return true;
        if (!screen.IsWatched) return true;
        bool forEnergy = AdManager.CurrentAdvert == nameof(RewardPlacement.GetEnergy);
        int before = Records.User.GetItem(Goods.Energy);
        screen.Close();
        if (forEnergy && Records.User.GetItem(Goods.Energy) > before) Adverts++;
        return true;
    }
}
