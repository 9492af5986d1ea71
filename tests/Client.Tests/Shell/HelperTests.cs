/*
 * Tests small interface components one at a time: the two menu buttons, the error panel and the
 * stored background picture. Each test builds only the objects it needs, drives them through the
 * host's pointer and clock, and reads colours, sounds or pixels back. Tests that play a click call
 * ServeScripted first, because the sound is read from GameManager's audio source.
 */
using System.Numerics;
using Brigade.Engine;
using GameModel;
using SkiaSharp;

namespace Brigade.Client.Tests.Shell;

public sealed class HelperTests : ShellTest
{
    [Fact]
    public void A_menu_button_glows_under_the_pointer_flashes_when_pressed_and_fades_out_when_left()
    {
        var (button, glow, overlay, clicks) = MenuButtonAt((0, 0));

        // After 0.6 seconds under the pointer the fades have reached their ends: 0.3 for the glow,
        // 1 for the overlay.
        Host.MovePointer(Host.ScreenPointOf(button.SceneObject));
        Host.StepSeconds(0.6f);
        Assert.Equal(0.3f, glow.Color.A, 3);
        Assert.Equal(1f, overlay.Color.A, 3);

        // Pressing lifts the glow from 0.3 to 0.4 and releasing drops it to 0, with no time
        // stepped by the test in between.
        Host.Press(button.SceneObject);
        Assert.Equal(0.4f, glow.Color.A);
        Host.Release();
        Assert.Equal(0f, glow.Color.A);
        Assert.Single(clicks);

        // The tile is 200 by 200 around the canvas centre, so a point near the screen's corner is
        // well off it.
        Host.MovePointer(new Vector2(5, 5));
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, glow.Color.A, 3);
        Assert.Equal(0f, overlay.Color.A, 3);
    }

    [Fact]
    public void A_menu_button_that_is_not_interactable_runs_nothing_but_still_plays_its_click()
    {
        ServeScripted();
        var (button, _, _, clicks) = MenuButtonAt((0, 0));
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        button.audioSource = source;
        // 441 samples at 44100 a second make 10 milliseconds of silence.
        button.clip = AudioClip.FromSamples("click", new float[441], 44100);
        button.interactable = false;

        Host.Click(button.SceneObject);

        Assert.Empty(clicks);
        // The clip shows that the click was played, while the empty list shows that the button's
        // actions were skipped.
        Assert.Same(button.clip, GameManager.Instance.audioSource!.Clip);
    }

    [Fact]
    public void A_menu_button_without_glow_plays_its_click_before_its_actions()
    {
        ServeScripted();
        var ui = Ui.Canvas();
        var face = ui.Image(ui.Root, null, (200, 100), name: "Plain", raycast: true);
        var button = face.SceneObject.AddComponent<MenuButtonNoGlow>();
        button.audioSource = new SceneObject("Speaker").AddComponent<AudioSource>();
        button.clip = AudioClip.FromSamples("click", new float[441], 44100);
        var playingWhenRun = new List<bool>();
        // The listener notes whether sound is playing at the moment it runs, so a single true
        // means the click had started before the action.
        button.onClickEvent.AddListener(() => playingWhenRun.Add(GameManager.Instance.audioSource?.IsPlaying == true));

        Host.Click(face.SceneObject);

        Assert.Equal([true], playingWhenRun);
    }

    [Fact]
    public void The_error_panel_shows_and_logs_its_message_until_closed()
    {
        var panel = new SceneObject("Error");
        var error = panel.AddComponent<ErrorMessage>();
        error.text = new SceneObject("Text", panel).AddComponent<Label>();
        // The panel starts hidden, so ShowMessage has to activate it as well as set the text.
        panel.SetActive(false);

        error.ShowMessage("Нет связи с сервером");

        Assert.True(panel.ActiveSelf);
        Assert.Equal("Нет связи с сервером", error.text.Text);
        Assert.Contains(Host.Log.Entries, e => e.Message == "Нет связи с сервером");
        error.CloseWindow();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_stored_picture_is_decoded_at_the_asked_size_and_bytes_that_are_no_picture_leave_the_backdrop()
    {
        // One flat colour keeps its bytes when scaled from 4 by 2 to 8 by 4, and PNG is lossless,
        // so the first pixel can be compared exactly.
        using var bitmap = new SKBitmap(new SKImageInfo(4, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(200, 40, 10));
        using var png = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100);

        var obj = new SceneObject("Background");
        var image = obj.AddComponent<Image>();
        var background = obj.AddComponent<BackgroundPreloader>();
        // The bytes and the size are set before the first step, after which the sprite is expected
        // to be ready.
        background.imageTA = png.ToArray();
        background.size = new Vector2(8, 4);
        Host.Step();

        Assert.Equal((8, 4), (image.Sprite!.Width, image.Sprite.Height));
        Assert.Equal(new byte[] { 200, 40, 10, 255 }, image.Sprite.Pixels![..4]);
        Assert.Equal(Vector2.Zero, obj.Transform.Pivot);

        // Undecodable and empty input both give null instead of throwing, so a caller can keep the
        // image it has.
        Assert.Null(BackgroundPreloader.Decode("not a picture"u8.ToArray(), 8, 4));
        Assert.Null(BackgroundPreloader.Decode([], 8, 4));
    }

    (MenuButton Button, Image Glow, Image Overlay, List<int> Clicks) MenuButtonAt((float X, float Y) at)
    {
        // Builds a tile with its glow and overlay as children, both at alpha 0, so any alpha seen
        // later comes from the button. The closing step lets the components start before the
        // pointer moves, and each run of the actions adds one entry to the click list.
        var ui = Ui.Canvas();
        var obj = ui.Object(ui.Root, "Tile", (200, 200), at);
        obj.AddComponent<Image>();
        var glow = ui.Image(obj, null, (200, 200), color: Color.White.WithAlpha(0), name: "Glow");
        var overlay = ui.Image(obj, null, (200, 200), color: Color.White.WithAlpha(0), name: "Overlay");
        var button = obj.AddComponent<MenuButton>();
        button.onHoverGlow = glow;
        button.onHoverOverlay = overlay;
        var clicks = new List<int>();
        button.onClickEvent.AddListener(() => clicks.Add(1));
        Host.Step();
        return (button, glow, overlay, clicks);
    }
}
