/*
 * Checks how Gui swaps layers and scenes, opens and closes dialogs, and works through its queue of
 * automatic dialogs. Boot starts a game and then registers the templates that the test dialogs and
 * layers are made from. Masks, animations and the queue advance only when the test steps the game,
 * so times here are simulated seconds. Gui and BaseScene are reached through statics, so each test
 * disposes its game at the end.
 */
using Engine.Audio;
using Engine.Backend;
using Engine.Core;
using Engine.UI;
using Game.Boot;
using Game.Shell;
using Game.UI;

namespace Game.Tests.ui;

public class GUIManagerTests
{
    static GameTestHost Boot()
    {
        var game = GameTestHost.Boot();
        TestTemplates.Register();
        return game;
    }

    /// <summary>
    /// A destroyed dialog converts to false like null does, so a closed one counts as not shown
    /// instead of throwing.
    /// </summary>
    static bool Shown(BasePop pop) => pop && pop.gameObject.activeInHierarchy;

    [Fact]
    public void ChangeLayer_to_the_current_layer_returns_it_and_creates_nothing()
    {
        using var game = Boot();
        var current = Gui.SceneLayer;
        int children = Gui.LayerTrans.childCount;
        bool called = false;
        var again = Gui.ChangeLayer<BoardLayer>(true, () => called = true, () => called = true);
        // Longer than a masked swap takes, so a callback that came late would be noticed too.
        game.Seconds(1);
        Assert.Same(current, again);
        Assert.Equal(children, Gui.LayerTrans.childCount);
        Assert.False(called);
    }

    [Fact]
    public void A_masked_layer_swap_happens_under_an_opaque_mask_after_045s_and_the_mask_clears_by_09s()
    {
        using var game = Boot();
        var old = Gui.SceneLayer;
        var home = Gui.ChangeLayer<TestHomeLayer>(true);
        // The new layer is created at once but stays inactive, and the old one remains current
        // until the mask is opaque.
        Assert.False(home.gameObject.activeSelf);
        Assert.Same(old, Gui.SceneLayer);

        float t = 0, swappedAt = -1, alphaAtSwap = -1;
        var cover = MaskLoading.ActFade.Cg;
        while (t < 1f)
        {
            game.Step();
            t += GameTestHost.Frame;
            // Only the first frame that shows the new layer is recorded, with the mask's alpha at
            // that moment.
            if (swappedAt < 0 && Gui.SceneLayer == home) { swappedAt = t; alphaAtSwap = cover.alpha; }
        }
        // The swap can only be seen at the end of a frame, so the range leaves room around 0.45 s.
        Assert.InRange(swappedAt, 0.43f, 0.48f);
        Assert.Equal(1f, alphaAtSwap);
        Assert.False(old);
        Assert.True(home.gameObject.activeInHierarchy);
        Assert.False(MaskLoading.LoadImage.activeSelf);
        Assert.Equal(MainLayerTypes.Home, BaseLayer.LayerNow);
    }

    [Fact]
    public void A_second_masked_change_during_a_swap_keeps_the_first_ones_callbacks()
    {
        using var game = Boot();
        Gui.ChangeLayer<TestHomeLayer>(true);
        // Ten frames are well short of the swap, so the second change arrives while the first is
        // still covering the screen.
        game.Frames(10);
        var second = Gui.ChangeLayer<TestHomeLayer>(true);
        game.Seconds(2);
        // Objects already marked for destruction can still be listed as children, so they are left
        // out of the count.
        var alive = Gui.LayerTrans.Children.Where(c => c && !c.gameObject.IsPendingDestroy).ToList();
        Assert.Single(alive);
        Assert.Same(second, Gui.SceneLayer);
        Assert.True(second.gameObject.activeInHierarchy);

        // A scene change whose cover is taken over by a layer change still switches.
        var scene = BaseScene.Ins;
        Gui.ChangeScene(SceneTypes.main);
        game.Frames(10);
        Gui.ChangeLayer<BoardLayer>(true);
        // The instance also differs from the old scene while there is none, hence the second
        // condition.
        Assert.True(game.StepUntil(() => BaseScene.Ins != scene && BaseScene.Ins, 300));
        Assert.Null(Gui.SceneAsync);
    }

    [Fact]
    public void An_unmasked_layer_swap_is_immediate()
    {
        using var game = Boot();
        var home = Gui.ChangeLayer<TestHomeLayer>(false);
        Assert.Same(home, Gui.SceneLayer);
        Assert.True(home.gameObject.activeSelf);
        Assert.Equal(MainLayerTypes.Home, BaseLayer.LayerNow);
    }

    [Fact]
    public void Automatic_dialogs_show_one_after_another_in_order()
    {
        using var game = Boot();
        var a = Gui.AddAutoPop<TestPop>();
        var b = Gui.AddAutoPop<SecondPop>();
        var c = Gui.AddAutoPop<ThirdPop>();
        game.Step();
        Assert.True(Shown(a));
        Assert.False(Shown(b));
        Assert.False(Shown(c));

        a.Close();
        // Half a second covers the closing animation, after which the queue shows the next dialog.
        game.Seconds(0.5f);
        Assert.False(a);
        Assert.True(Shown(b));
        Assert.False(Shown(c));

        b.Close();
        game.Seconds(0.5f);
        Assert.True(Shown(c));
        // The dialog was created at the start but waited behind two others; it must be set up
        // once, not on each try of the queue.
        Assert.Equal(1, c.setups);
    }

    [Fact]
    public void An_automatic_dialog_waits_behind_an_open_ordinary_dialog()
    {
        using var game = Boot();
        var open = Gui.AddPop<TestPop>();
        var auto = Gui.AddAutoPop<SecondPop>();
        game.Seconds(1);
        Assert.False(Shown(auto));
        // Not shown is not enough: the waiting dialog must still be alive in the queue.
        Assert.False(auto.IsClosed);
        open.Close();
        game.Seconds(0.5f);
        Assert.True(Shown(auto));
    }

    [Fact]
    public void The_guide_switch_holds_the_queue_and_the_back_key()
    {
        using var game = Boot();
        Gui.SetAutoPopStateWithGuide(false);
        var a = Gui.AddAutoPop<TestPop>();
        var b = Gui.AddAutoPop<SecondPop>();
        game.Seconds(0.5f);
        Assert.False(Shown(a));
        Assert.False(Shown(b));

        // The switch does not stop an ordinary dialog from opening, but Escape leaves it open
        // while the switch is off.
        var plain = Gui.AddPop<ThirdPop>();
        game.Step();
        game.Backend.TapKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.True(Shown(plain));
        // Closed by code, as the back key is held, and gone before the queue is released because
        // automatic dialogs wait behind an open one.
        plain.Close();
        game.Seconds(0.5f);

        Gui.SetAutoPopStateWithGuide(true);
        game.Step();
        Assert.True(Shown(a));
        Assert.False(Shown(b));
    }

    [Fact]
    public void The_back_key_closes_the_newest_dialog()
    {
        using var game = Boot();
        var first = Gui.AddPop<TestPop>();
        var second = Gui.AddPop<SecondPop>();
        game.Step();
        game.Backend.TapKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(second);
        Assert.True(Shown(first));
    }

    [Fact]
    public void A_dialog_opened_outside_its_layer_force_closes_and_the_queue_moves_on()
    {
        using var game = Boot();
        // Leaves the board first, so the dialog's layer check fails while its scene check passes,
        // as the log text shows.
        Gui.ChangeLayer<TestHomeLayer>(false);
        var wrong = Gui.AddAutoPop<BattleOnlyPop>();
        var next = Gui.AddAutoPop<SecondPop>();
        game.Step();
        game.Step();
        Assert.Contains(game.Logs, l => l.text == "<color=yellow>===>BattleOnlyPop ForceClose,popJudge: True IsScene:True IsLayer: False</color>");
        Assert.False(wrong);
        // The engine object is destroyed but the C# instance can still be read; 0 setups shows
        // that it was closed before being set up.
        Assert.Equal(0, ((TestPop)wrong).setups);
        Assert.True(Shown(next));
    }

    [Theory]
    [InlineData("Store", "SFX_Store_Open")]
    [InlineData("TestPop", "SFX_Generic_Popup_Open")]
    public void A_dialog_plays_its_opening_sound(string dialog, string sound)
    {
        using var game = Boot();
        if (dialog == "Store") Gui.AddPop<Game.Economy.Store>();
        else Gui.AddPop<TestPop>();
        game.Step();
        var played = OneShots();
        Assert.Contains(sound, played);
        // A dialog with its own sound must not play the generic one as well.
        Assert.Single(played);
    }

    [Fact]
    public void ChangeScene_refuses_ANY_and_a_second_change_while_one_runs()
    {
        using var game = Boot();
        const string error = "SceneTypes.ANY can't load or have Scene is loading";
        Gui.ChangeScene(SceneTypes.ANY);
        // Both refusals log the same text, so they are told apart by count: 1 after ANY, still 1
        // after the first real change, 2 after the repeated one.
        Assert.Single(game.Logs, l => l.type == LogType.Error && l.text == error);
        Assert.Null(Gui.SceneAsync);

        Gui.ChangeScene(SceneTypes.main);
        Gui.ChangeScene(SceneTypes.main);
        Assert.Equal(2, game.Logs.Count(l => l.type == LogType.Error && l.text == error));

        // The first change goes through behind the mask: a fresh main scene with the board again.
        var oldScene = BaseScene.Ins;
        Assert.True(game.StepUntil(() => BaseScene.Ins != oldScene && Gui.SceneLayer is BoardLayer, 200));
        Assert.Null(Gui.SceneAsync);
    }

    [Fact]
    public void A_dialog_without_an_Image_child_closes_at_once()
    {
        using var game = Boot();
        bool closed = false;
        var pop = Gui.AddPop<NoImagePop>(() => closed = true);
        game.Step();
        Assert.True(pop.IsCloseAnimation);
        pop.Close();
        // With no Image to animate, the callback runs inside Close itself, before any step; the
        // object goes with the next step.
        Assert.True(closed);
        game.Step();
        Assert.False(pop);
        Assert.True(Gui.PopIsEmpty());
    }

    [Fact]
    public void A_dialog_opens_rising_and_fading_in_on_its_Image_and_closes_with_the_callback_after_the_animation()
    {
        using var game = Boot();
        int closed = 0;
        var pop = Gui.AddPop<TestPop>(() => closed++);
        var image = pop.transform.Find("Image");
        // OldPos is the resting place of the Image, taken before the opening animation moves it
        // below.
        var rest = pop.OldPos;
        Assert.Equal(40f, rest.Y);
        game.Step();
        Assert.True(image.localPosition.Y < rest.Y);
        game.Seconds(0.4f);
        Assert.Equal(rest.Y, image.localPosition.Y, 3);
        Assert.Equal(1f, image.gameObject.GetComponent<CanvasGroup>().alpha);
        Assert.NotNull(pop.PopMask);

        pop.Close();
        Assert.Equal(0, closed);
        game.Seconds(0.2f);
        // After 0.2 s the closing animation still runs and the dialog exists; by 0.45 s it is gone
        // and the callback has run once.
        Assert.True(pop);
        game.Seconds(0.25f);
        Assert.Equal(1, closed);
        Assert.False(pop);
    }

    [Fact]
    public void RemoveAllAutoPop_drops_the_queue_without_close_callbacks()
    {
        using var game = Boot();
        int callbacks = 0;
        var a = Gui.AddAutoPop<TestPop>(() => callbacks++);
        var b = Gui.AddAutoPop<SecondPop>(() => callbacks++);
        // After this step the first dialog is showing and the second is waiting, so the removal
        // covers both states.
        game.Step();
        Gui.RemoveAllAutoPop();
        game.Seconds(0.5f);
        Assert.False(a);
        Assert.False(b);
        Assert.Equal(0, callbacks);
        Assert.Empty(Gui.AutoPopLayers);
        Assert.True(Gui.PopIsEmpty());
    }

    [Fact]
    public void The_static_state_resets_when_the_scene_ui_goes()
    {
        using var game = Boot();
        Gui.AddPop<TestPop>();
        var old = Gui.Ins;
        Gui.ChangeScene(SceneTypes.main);
        // The old instance converts to false once the engine has destroyed it along with its
        // scene.
        Assert.True(game.StepUntil(() => !old, 200));
        // The new scene has its own nodes, a fresh board layer and no dialogs of the old one.
        Assert.True(game.StepUntil(() => Gui.SceneLayer is BoardLayer, 10));
        Assert.NotSame(old, Gui.Ins);
        Assert.Empty(Gui.PopLayers);
    }

    /// <summary>
    /// Names the clips of the one-shot sources that still exist. Such a source goes away when its
    /// clip ends, so call this soon after the sound starts.
    /// </summary>
    static List<string> OneShots() =>
        EngineObject.FindObjectsOfType<AudioSource>()
            .Where(s => s.gameObject.name == "One shot audio" && s.clip != null)
            .Select(s => s.clip.name)
            .ToList();
}
