/*
 * Drives the game headlessly from the gallery to its art page and checks what the page shows. A
 * tap on the gallery's button replaces the scene, so app.scene is read again afterwards. The test
 * matches the figures to their skins first, then steps through about 22 s of play and collects the
 * names of the animations it meets.
 */
using Vorlick.Engine;
using Vorlick.DevAids;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Gallery;

public class GalleryArtTests
{
    [Fact]
    public void The_art_page_opens_from_the_gallerys_button_and_plays_every_animation_on_every_skin()
    {
        var log = new MemoryLogSink();
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-gallery-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var app = new GameApp(new Logger(log), new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")), dir, 3);
            app.launchArguments["gallery"] = "1";
            GameSetup.Configure(app, new IGameTool[] { new Vorlick.DevAids.DevAidsTool() });
            var runner = new HeadlessRunner(app, 1f / 60f);
            runner.Step(2);
            var canvas = app.scene!.FindComponent<Canvas>()!;
            var button = app.scene.Find("ArtButton")!.GetComponent<UIRect>()!;
            // Tap takes a screen point, so the button's centre is converted from canvas units
            // first.
            runner.Tap(canvas.CanvasToScreenPoint(button.worldRect.center));
            runner.Step(3);
            Assert.Equal("GalleryArt", app.scene!.name);

            // A set, so a skin listed twice in Rows counts once and the total below needs 21
            // different names.
            var figures = new HashSet<string>();
            foreach (var row in GalleryArtScene.Rows)
                foreach (var skin in row)
                {
                    var fig = app.scene.Find(skin.ToString())!.GetComponent<SkeletonAnimation>()!;
                    Assert.Equal(skin.ToString(), fig.skeleton.skin!.name);
                    figures.Add(skin.ToString());
                }
            // All 21 skins of the skeleton data, the carousel's 18 and the three extra ones.
            Assert.Equal(21, figures.Count);

            var cycle = app.scene.FindComponent<GalleryAnimationCycle>()!;
            var seen = new HashSet<string>();
            var character = app.scene.Find("Monkey_Main")!.GetComponent<SkeletonAnimation>()!;
            // 12 * 110 + 10 is 1330 frames, about 22.2 s at 1/60 s a frame; sampling after each
            // step catches an animation even if it shows for one frame only.
            for (int i = 0; i < 12 * 110 + 10; i++)
            {
                runner.Step();
                seen.Add(character.state.GetCurrent(0)!.animation.name);
            }
            // Both sides are sorted because the order of play does not matter; one animation left
            // out of the cycle fails here.
            Assert.Equal(character.skeletonData!.animations.Select(a => a.name).OrderBy(n => n), seen.OrderBy(n => n));
            Assert.Equal("animation: " + cycle.current, app.scene.Find("AnimationName")!.GetComponent<UIText>()!.text);
            foreach (var name in new[] { "Bird_rest", "Bird_surprise", "Bird_fly", "ShieldIdle", "ShieldPop", "Magnet", "HedgehogIdle", "tile_needle", "tile_broken_down", "item_fever", "FeverBand" })
                Assert.NotNull(app.scene.Find(name));
            Assert.True(app.scene.Find("TrailFigure")!.GetComponent<SkeletonGhost>()!.copyCount > 0);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
