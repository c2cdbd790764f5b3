/*
 * Follows an item reward from three sources (a submitted order, a level-up claim, a store
 * purchase) through the same path: a RewardFly with the collected sound, then the desk. Grant does
 * what is particular to each source and returns the item's id while the reward is still in the
 * air. The test then looks for the flight within two frames, and for the landed item after another
 * 1.5 seconds.
 */
using Engine.Audio;
using Engine.Core;
using Engine.EventSystems;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Orders;
using Game.UI;

namespace Game.Tests.economy.wallet;

public class RewardFlightTests
{
    /// <summary>
    /// Goes by the clip an AudioSource holds, not by whether it is still playing, so a short sound
    /// is found after it has ended.
    /// </summary>
    static bool Sounded(string clip) => EngineObject.FindObjectsOfType<AudioSource>().Any(s => s.clip != null && s.clip.name == clip);

    /// <summary>Grants one item reward the way a player earns it; returns the item's id.</summary>
    static int Grant(string source, GameTestHost game)
    {
        switch (source)
        {
            case "order":
                // Single relies on the new game having one order card; its reward must be an item,
                // or there would be no flight to look for.
                var card = OrderManager.Ins.Orders.Values.Single();
                Assert.True(card.Data.RewardProduct > 0);
                card.Submit();
                game.Seconds(0.7f); // the hand-over's items reach the card, then the reward leaves it
                return card.Data.RewardProduct;
            case "level-up":
                Records.User.Level = 2; // level 2's reward holds item 3101
                // The stars are set before the dialog opens, and the 30 frames let it settle
                // before the tap is aimed at its button.
                Records.User.SetItem(Goods.Star, 20);
                var dialog = Gui.AddPop<PlayerLevelUp>();
                game.Frames(30);
                new PointerDriver(game.Host).Tap(dialog.LevelUpBtn.rectTransform);
                return 3101;
            default:
                // With 1003 as the one known item and no orders left, the first store cell can
                // hold nothing else.
                Records.Battle.UnlockProducts = new Dictionary<string, int>();
                Records.Battle.AddUnlockProduct(1003);
                Records.Battle.Orders.Clear(true);
                game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
                var store = Gui.AddPop<Store>();
                game.Frames(30);
                new PointerDriver(game.Host).Tap((RectTransform)store.List.Find("cellProduct0/btn"));
                return 1003;
        }
    }

    [Theory]
    [InlineData("order")]
    [InlineData("level-up")]
    [InlineData("store")]
    public void An_item_reward_flies_as_a_reward_fly_with_the_collected_sound_and_lands_on_the_desk(string source)
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        int id = Grant(source, game);
        game.Frames(2);
        // IsMyItem parts these item flights from other RewardFly objects, both here and in the
        // check that they are gone.
        Assert.Contains(EngineObject.FindObjectsOfType<RewardFly>(), f => !f.IsMyItem && f.ProductId == id);
        Assert.True(Sounded(nameof(Game.Audio.SoundType.SFX_Resource_Collected)));

        game.Seconds(1.5f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<RewardFly>(), f => !f.IsMyItem);
        Assert.Contains(MergeBoard.DeskContent.DeskProducts, p => p.Data.Id == id);
        Assert.Empty(Records.Battle.GetDeskCache());
    }
}
