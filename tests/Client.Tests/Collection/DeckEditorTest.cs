using System.Numerics;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Collection;

/// <summary>The deck editor over the home screen, driven with the pointer through the headless host.</summary>
public abstract class DeckEditorTest : ShellTest
{
    protected static GameModel.Model Game => GameManager.Instance.model;

    protected HomeScene Home => Host.Find<HomeScene>()!;

    protected SelectCardWindow Editor => ((DeckSelectorWindow)Home.deckSelectorWindow!).decks[0].selectCardWindow!;

    protected CardsUpgrade CardWindow => Editor.cardsUpgrade!;

    /// <summary>The embedded server as the game starts it, the home screen, and the editor opened from the deck tile.</summary>
    protected void OpenEditorOnEmbeddedServer()
    {
        BootEmbedded();
        StartToHome();
        OpenEditor();
    }

    protected void OpenEditor()
    {
        if (Home.deckSelectorWindow is not DeckSelectorWindow { IsOpen: true })
        {
            Host.Click("Home/Menu/DeckButton");
            Host.Step(2);
        }
        Host.Click("Home/DeckSelectorWindow/Flags/Deck0/EditButton");
        Host.Step(20);
        Assert.True(Editor.IsOpen);
    }

    protected SceneObject DeckCard(int position) => Editor.mixerPH[position].tile!.SceneObject;

    protected SceneObject ReserveCard(int index) =>
        Editor.reserveList!.RowOf(index) ?? throw new InvalidOperationException($"reserve card {index} is out of sight");

    protected void DragTo(SceneObject card, Vector2 screen)
    {
        Host.DragAt(Host.ScreenPointOf(card), screen, steps: 8);
        Host.Step(2);
    }

    protected Vector2 PointOf(SceneObject obj) => Host.ScreenPointOf(obj);

    /// <summary>A point over the reserve row right of its last card, where a card goes last.</summary>
    protected Vector2 ReserveEnd()
    {
        var list = Editor.reserveList!;
        var world = list.Transform.TransformPoint(new Vector2(list.Transform.Size.X / 2 - 20, 0));
        return Host.Loop.Camera.WorldToScreen(world);
    }

    protected static int[] Ids(IEnumerable<CardV3> cards) => [.. cards.Select(c => c.id)];

    /// <summary>The rows on screen as "deck / reserve" card types.</summary>
    protected string Rows() => R(Ids(Editor.cards!.cards), Ids(Editor.cards.reserve));

    protected static string R(int[] deck, int[] reserve) => string.Join(' ', deck) + " / " + string.Join(' ', reserve);

    /// <summary>A tap on a card, and the wait that tells it from a double click.</summary>
    protected void Tap(SceneObject card)
    {
        Host.Click(card);
        Host.StepSeconds(SelectCardWindow.DoubleClickTime + 0.1f);
        Host.Step(15);
    }

    protected void WaitIdle(string what) => StepUntil(() => !Editor.Busy && !CardWindow.Busy && !GameServer.isInUse, what);

    /// <summary>The player's record as the server holds it now, asked over a connection of its own.</summary>
    protected static User ServerRecord()
    {
        using var link = new FixtureLink(ServerAddress.Host, ServerAddress.Port, Game.deviceID);
        return GameModel.Model.parseJSON<User>(link.Ask("hello")) ?? throw new InvalidOperationException("the server sent no record");
    }

    protected static string Text(Label? label) => label?.Text ?? "";
}
