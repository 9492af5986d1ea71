/*
 * Follows one picture through the whole system: uploaded in the card editor, stored with a new
 * card, then fetched and drawn by a player who finds that card. The first half uses the harness's
 * signed-in administrator; the second drops that client's state and starts a new player on the
 * same host and server. The card's id and picture address link the halves, and the picture is
 * recognised by its size and colour.
 */
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;
using SkiaSharp;

namespace Brigade.Client.Tests.Admin;

/// <summary>A card added by the administrator with an uploaded picture reaches a player's backpack window with that picture.</summary>
[Collection(NetCollection.Name)]
public sealed class AdminEndToEndTests : IDisposable
{
    /// <summary>
    /// The size serves as the picture's mark: the waits below end when a sprite of exactly 12 by 9
    /// appears. Unequal sides would also show up a swap of width and height.
    /// </summary>
    const int PictureWidth = 12, PictureHeight = 9;

    readonly AdminHarness _h = new();
    /// <summary>
    /// Stays null until the second half, so Dispose must cope with a test that failed before then.
    /// </summary>
    ModelWorld? _player;

    public void Dispose()
    {
        _h.Dispose();
        _player?.Dispose();
    }

    /// <summary>
    /// Draws one flat colour and encodes it as PNG, which loses nothing, so the exact colour can be
    /// compared at the end.
    /// </summary>
    static byte[] Picture()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(PictureWidth, PictureHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(200, 30, 160));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static InputField Field(AdminEditorScene editor, string name) =>
        editor.SceneObject.GetComponentsInChildren<InputField>(includeInactive: true).First(f => f.SceneObject.Name == name);

    [Fact]
    public void A_card_the_administrator_adds_with_an_uploaded_picture_shows_that_picture_when_a_player_finds_it_in_a_backpack()
    {
        // The administrator: a new card in the card editor, its picture uploaded through the editor, saved.
        _h.Host.Load(AdminEditorsMenu.CardList);
        _h.StepUntil(() => _h.Host.Find<EditCardListScene>() is { list.Count: > 0 }, "the card list");
        _h.Host.Click("EditorCardList/Top/NewCardButton");
        _h.StepUntil(() => _h.Host.Find<EditScene>() is { dataSet: true }, "the card editor on a new card");
        var editor = _h.Host.Find<EditScene>()!;
        foreach (var (name, text) in new[] { ("titleRU", "Сигнальщик"), ("titleEN", "Signaller"), ("titlePL", "Sygnalista"), ("attack1", "2"), ("hp1", "4"),
            ("attack2", "3"), ("hp2", "5"), ("attack3", "4"), ("hp3", "7"), ("upgrade1", "50"), ("upgrade2", "120") })
            Field(editor, name).Text = text;
        var file = Path.Combine(_h.World.Folder, "signaller.png");
        File.WriteAllBytes(file, Picture());
        editor.upload(file);
        _h.StepUntil(() => !editor.saving, "the upload");
        Assert.Equal(AdminEditorText.Uploaded, editor.message!.Text);
        var address = editor.card()!.image;
        // The address must lead to this test's own server, whose HTTP port is known only once it
        // runs.
        Assert.StartsWith($"http://127.0.0.1:{_h.Server.HttpPort}/pictures/", address, StringComparison.Ordinal);
        Assert.Equal(address, Field(editor, "imageURL").Text);
        // The editor's previews show the uploaded picture.
        _h.StepUntil(() => editor.level1!.Image!.Sprite is { Width: PictureWidth, Height: PictureHeight }, "the preview of the uploaded picture");
        _h.Save(editor);
        Assert.Equal(AdminEditorText.Saved, editor.message!.Text);
        var id = editor.card()!.id;
        // The new card is the last in the list and its id is its position there, so the id can be
        // used as an index below.
        Assert.Equal((id, address), (_h.Stored().cardTypes!.Count - 1, _h.Stored().cardTypes![id].image));

        // Small backpacks now give many level-1 cards, so one of them is surely the new card.
        var contents = _h.Stored().backpackContent!;
        contents[0].cards = [.. Enumerable.Range(0, 400).Select(_ => new PValue(1, 100))];
        // This must be sent while the administrator is still signed in, before the client's state
        // is dropped.
        _h.Run(_h.Model.saveBackpackContentChecked(contents));
        Assert.True(_h.Model.editorSaveResult!.ok(), _h.Model.editorSaveResult.error);

        // A player on another installation opens the backpack every new player has.
        GameManager.Forget();
        // The old manager and the static client state go first, then the channel is pointed at the
        // server and a new manager installed. Otherwise the player could start with the
        // administrator's session or rules.
        ClientState.Reset();
        GameHarness.PointChannelAt("127.0.0.1", _h.Server.GamePort);
        _player = new ModelWorld();
        var manager = GameManager.Install(_player.Services);
        _h.StepUntil(() => manager.initComplite, "the player's start-up");
        _h.Host.Load(SceneTable.Home);
        // The home screen is ready only when the model is synchronized, no request is running and
        // the loading dots are hidden.
        _h.StepUntil(() => _h.Host.Find<HomeScene>() is { } home && GameManager.Instance.model.syncronized && !GameServer.isInUse
            && home.preloader is { } dots && !dots.SceneObject.ActiveSelf, "the player's home screen");
        var player = GameManager.Instance.model;
        // Confirms that the administrator's rights did not carry over to the new client.
        Assert.False(player.admin);
        Assert.Equal(address, player.rules.cardTypes![id].image);
        var window = (BackPuckController)_h.Host.Find<HomeScene>()!.openBackpackWindow!;
        window.OpenWindow();
        _h.Host.Step();
        window.Click();
        _h.StepUntil(() => player.backpackResult is not null && !window.blocked, "the opened backpack");
        // FindIndex gives the first copy of the card, or -1 if there is none, which the next check
        // turns into a clear failure.
        var found = player.backpackResult!.cards!.FindIndex(c => c.id == id);
        Assert.True(found >= 0, "the backpack holds the new card");
        // Taps go through the prizes and the cards, one at a time, up to the new card.
        for (int taps = 0; window.currentCard < found && taps < found + 10; taps++)
        {
            // The limit of found + 10 taps leaves room for prizes shown before the cards: for a
            // card at position 3 the loop stops after 13 taps at most. If the window gets stuck,
            // the check after the loop fails and the test does not hang.
            window.Click();
            _h.Host.Step();
        }

        Assert.Equal(found, window.currentCard);
        Assert.Equal(id, window.cardView!.cardID);
        // The picture arrives some frames after the card is shown, so the test waits for its size
        // before reading pixels.
        _h.StepUntil(() => window.cardView.Image!.Sprite is { Width: PictureWidth, Height: PictureHeight }, "the new card's picture in the backpack window");
        // The first three bytes are the red, green and blue of the first pixel, to compare with
        // the colour painted in Picture.
        var pixels = window.cardView.Image!.Sprite!.Pixels!;
        Assert.Equal((200, 30, 160), (pixels[0], pixels[1], pixels[2]));
    }
}
