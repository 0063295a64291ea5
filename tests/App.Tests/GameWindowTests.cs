using Engine;
using Xunit;
using static App.Tests.WindowShot;

namespace App.Tests;

/// <summary>
/// The game's windows in a real window: the start screen, the lobby, the curtain half-way and the
/// settlement after a win and after a loss, each judged by the pixels where its pictures are.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class GameWindowTests
{
    /// <summary>The first visible image in a subtree (the picture's main colour).</summary>
    private static Image FirstImage(GameObject root) =>
        root.GetComponentsInChildren<Image>().First(i => i.Enabled && i.Color.A > 0.9f);

    /// <summary>How much of a picture's area shows the colours of its own images.</summary>
    private static float PictureShare(Shot shot, GameObject picture)
    {
        var images = picture.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Color.A > 0.5f).ToList();
        if (images.Count == 0) return 0f; // an inactive picture shows nothing
        var area = images.Select(i => ScreenRect(i.Transform)).Aggregate((a, b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        return shot.ShareNear(area, images.Select(i => i.Color with { A = 1f }).ToList());
    }

    [Fact]
    public void The_windows_show_their_pictures_where_they_lay_them_out()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        using var game = new GameInWindow();
        var host = game.Host;
        Shot Take(string name) => game.Take(name);
        host.Step(20);
        var startWindow = GameObject.FindObjectOfType<UIStartWindow>()!;
        var start = Take("start");
        var startBg = FirstImage(startWindow.GameObject);
        Assert.True(start.ShareNear(ScreenRect(startBg.Transform), startBg.Color) > 0.4f, $"start screen background missing in {start.File}");
        var playFace = startWindow.play!.GetComponent<Image>() ?? FirstImage(startWindow.play.GameObject);
        Assert.True(start.ShareNear(ScreenRect(startWindow.play.Transform), playFace.Color) > 0.3f, "play button missing");

        host.Click(startWindow.play!.GameObject);
        host.Advance(0.6f);
        var hall = GameObject.FindObjectOfType<UIHall>()!;
        var lobby = Take("lobby");
        var goFace = hall.goGame!.GetComponent<Image>() ?? FirstImage(hall.goGame.GameObject);
        Assert.True(lobby.ShareNear(ScreenRect(hall.goGame.Transform), goFace.Color) > 0.3f, $"start button missing in {lobby.File}");

        host.Click(hall.goGame.GameObject);
        host.Step(5);
        HushgoGameMgr.Instance.GameOver(true, EnemyType.Bother);
        host.Step(40);
        var settlement = GameObject.FindObjectOfType<UISettlement>()!;
        var won = Take("settlement-win");
        var winPicture = FirstImage(settlement.iswinImg!);
        Assert.True(PictureShare(won, settlement.iswinImg!) > 0.5f, $"win picture missing in {won.File}");

        host.Click(settlement.goOnBtn!.GameObject);
        var cut = GameObject.FindObjectOfType<UICutTo>()!;
        var curtainColour = cut.curtain!.Color with { A = 1f };
        host.Advance(0.05f);
        var early = Take("curtain-early");
        host.Advance(0.17f);
        var half = Take("curtain-half");
        Assert.InRange(cut.curtain.Color.A, 0.3f, 0.9f); // half the fade time (the fade eases out)
        host.Advance(0.35f);
        var opaque = Take("curtain-opaque");
        Assert.True(Distance(opaque.Mean(), curtainColour) < 0.05f, "the curtain is not opaque at 0.55 s");
        Assert.True(Distance(half.Mean(), curtainColour) < Distance(early.Mean(), curtainColour), "the curtain does not fade in");
        Assert.True(Distance(half.Mean(), curtainColour) > 0.03f, "the curtain was opaque at once");

        host.Advance(1.5f);
        HushgoGameMgr.Instance.GameOver(false, EnemyType.Father);
        host.Step(10);
        settlement = GameObject.FindObjectOfType<UISettlement>()!;
        // For a moment after a loss the window keeps out of the way, so the catch can be seen.
        var moment = Take("settlement-loss-moment");
        Assert.True(PictureShare(moment, settlement.isfailImg!) < 0.3f, $"the loss window covered the catch at once in {moment.File}");
        host.Advance(1.5f);
        var lost = Take("settlement-loss");
        var failPicture = FirstImage(settlement.isfailImg!);
        Assert.True(PictureShare(lost, settlement.isfailImg!) > 0.5f, $"fail picture missing in {lost.File}");
        Assert.True(PictureShare(lost, settlement.iswinImg!) < 0.3f, "the win picture still shows after a loss");
        Assert.True(Distance(failPicture.Color, winPicture.Color) > 0.2f, "win and fail pictures look alike");
    }
}
