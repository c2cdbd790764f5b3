using Engine.Core;
using Game.Restoration;

namespace Game.Tests.restoration.screens;

/// <summary>The home scene is a place: its clouds move by themselves, and only as small pictures.</summary>
public class HomeSceneTests
{
    // Where a motion's picture and its parts (puffs, rings) are and how big they are drawn.
    static string Pose(SceneLife l)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(l.rectTransform.anchoredPosition).Append(l.transform.localScale);
        foreach (Transform c in l.transform.Children)
            if (c is RectTransform rt) sb.Append(rt.anchoredPosition).Append(rt.localScale);
        return sb.ToString();
    }

    [Fact]
    public void Clouds_cross_the_sky_by_themselves_each_a_small_picture_and_go_with_the_home_screen()
    {
        using var f = new HomeFixture();
        var lives = SitePanel.Self!.Ancient!.GetComponentsInChildren<SceneLife>().ToList();
        Assert.True(lives.Count >= 3, "three clouds at least");
        float width = ((RectTransform)SitePanel.Self.transform).WorldRect.width;
        var before = lives.Select(Pose).ToList();
        f.Game.Seconds(1.5f);
        for (int i = 0; i < lives.Count; i++)
        {
            RectTransform rt = lives[i].rectTransform;
            Assert.True(rt.WorldRect.width < width * 0.25f, rt.name + " is no small picture");
            Assert.True(Pose(lives[i]) != before[i], rt.name + " stands still");
        }

        f.Tap(f.Home.PlayBtn);
        f.Game.Frames(3);
        Assert.All(lives, l => Assert.False(l && l.gameObject.activeInHierarchy));
    }
}
