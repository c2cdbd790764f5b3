using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Storage;
using Game.Ads;
using Game.Economy;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The board's main layer: the market backdrop. Opening it enters the board (built once per run) and
/// measures how long the player was away from it; closing it, like every board write, stamps the time.
/// </summary>
public class BoardLayer : BaseLayer
{
    public const string KEYOffBattleTime = "KEY_offBattleTime";

    /// <summary>Whole seconds between the last stamp (the layer closing, a board write) and the latest opening.</summary>
    public static int DeltaTime;

    [GameReset]
    public static void Reset() => DeltaTime = 0;

    protected override void Start()
    {
        long now = UtcTime.GetTimeStamp();
        long off = now;
        if (PlayerPrefs.HasKey(KEYOffBattleTime)
            && long.TryParse(PlayerPrefs.GetString(KEYOffBattleTime), NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored))
            off = stored;
        // A clock set back, or a stamp from the future, is no time away.
        long delta = Math.Clamp(now - off, 0, int.MaxValue);
        DeltaTime = (int)delta;
        Debug.Log("DeltaTime: " + DeltaTime);
        // Before the board builds: its items wake the order cards, whose lesson must not go first.
        MergeBoard.Lessons.Check(0.2f);
        MergeBoard.Start();
        LogEventBattle.StartBeginGame();
        TopBar.ChangeLayer();
    }

    /// <summary>Esc with no dialog open: from the board back to the home screen, when there is one.</summary>
    public override void Back()
    {
        if (!IsLayer(MainLayerTypes.Battle) || ItemDropTrigger.HasOneOperation || MergeBoard.Home == null) return;
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Current == null) return;
        StampTime();
    }

    /// <summary>
    /// The moment the saved board's countdowns stand at: written when the layer closes and with every
    /// board write, so a start after a crash adds only the time since the last write.
    /// </summary>
    public static void StampTime() =>
        PlayerPrefs.SetString(KEYOffBattleTime, UtcTime.GetTimeStamp().ToString(CultureInfo.InvariantCulture));

    [Template("Prefabs/LayerBattle")]
    static GameObject Build()
    {
        var root = Ui.Stretch("LayerBattle", null);
        root.AddComponent<BoardLayer>().MainSceneLayer = MainLayerTypes.Battle;
        var floor = Ui.Stretch("bg", root.rectTransform);
        floor.rectTransform.offsetMin = new Vector2(-2000, -2000);
        floor.rectTransform.offsetMax = new Vector2(2000, 2000);
        Ui.Gradient(floor, UiPalette.SkyTop, UiPalette.SkyBottom);
        return root;
    }
}
