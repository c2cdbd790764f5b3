/*
 * Supplies small dialogs and a home layer for UI tests to open like real ones. Each class has a
 * static Build marked with a Template path, and TestTemplates.Register hands the whole assembly to
 * Resources so that those paths can be found. Registration therefore has to come before a test
 * opens one of them.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.UI;

namespace Game.Tests.ui;

/// <summary>A dialog with an "Image" child, as real dialogs have.</summary>
public class TestPop : BasePop
{
    /// <summary>
    /// Counts the Setup calls of this instance, so a test can tell whether a dialog was set up once
    /// or again.
    /// </summary>
    public int setups;
    public override void Setup() => setups++;

    internal static GameObject Dialog<T>(string name, bool withImage = true) where T : BasePop, new()
    {
        var root = Ui.Stretch(name, null);
        // The component is the concrete type T, so a search for SecondPop does not find a plain
        // TestPop.
        root.AddComponent<T>();
        if (withImage)
        {
            var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(600, 400));
            image.AddComponent<Image>();
        }
        return root;
    }

    [Template("Prefabs/TestPop")]
    static GameObject Build() => Dialog<TestPop>("TestPop");
}

public class SecondPop : TestPop
{
    [Template("Prefabs/SecondPop")]
    static GameObject Build() => Dialog<SecondPop>("SecondPop");
}

public class ThirdPop : TestPop
{
    [Template("Prefabs/ThirdPop")]
    static GameObject Build() => Dialog<ThirdPop>("ThirdPop");
}

/// <summary>Close animation on, but nothing to animate.</summary>
public class NoImagePop : TestPop
{
    [Template("Prefabs/NoImagePop")]
    static GameObject Build() => Dialog<NoImagePop>("NoImagePop", withImage: false);
}

/// <summary>Belongs on the board only.</summary>
public class BattleOnlyPop : TestPop
{
    [Template("Prefabs/BattleOnlyPop")]
    static GameObject Build()
    {
        var go = Dialog<BattleOnlyPop>("BattleOnlyPop");
        // Set on the built object itself, so the limit to the Battle layer is there before the
        // dialog is shown.
        go.GetComponent<BattleOnlyPop>().ShowMainLayer = MainLayerTypes.Battle;
        return go;
    }
}

public class TestHomeLayer : BaseLayer
{
    [Template("Prefabs/TestHomeLayer")]
    static GameObject Build()
    {
        var go = Ui.Stretch("TestHomeLayer", null);
        go.AddComponent<TestHomeLayer>().MainSceneLayer = MainLayerTypes.Home;
        return go;
    }
}

internal static class TestTemplates
{
    public static void Register() => Resources.RegisterTemplates(typeof(TestPop).Assembly);
}
