using System.Globalization;
using Engine;
using Game.Economy;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The board's main layer: the market backdrop. Opening it enters the board (built once per run) and
/// measures how long the player was away from it; closing it stamps the time.
/// </summary>
public class BoardLayer : BaseLayer
{
    public const string KEYOffBattleTime = "KEY_offBattleTime";

    /// <summary>Whole seconds between the last closing of the board layer and its latest opening.</summary>
    public static int DeltaTime;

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
        TutorialHooks.Check(0.2f);
        MergeBoard.Start();
        MergeBoard.Analytics?.Invoke("Start_Begin_Game", 0);
        TopBar.ChangeLayer();
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Current == null) return;
        PlayerPrefs.SetString(KEYOffBattleTime, UtcTime.GetTimeStamp().ToString(CultureInfo.InvariantCulture));
    }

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
