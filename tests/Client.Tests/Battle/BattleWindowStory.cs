using System.Globalization;
using Brigade.Client.Tests.Net;
using Brigade.Engine.Raylib.Hosting;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// A whole arena battle in the real window, shot at the moments a player watches: the face-off, the
/// deal, several hits as they land, the first death and the close-up after it, and
/// the result. The moments are worked out from the battle document the server sent.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class BattleWindowStory
{
    const int Fps = 60;

    [WindowShotsFact]
    public void A_whole_arena_battle_is_shot_from_the_face_off_to_the_result()
    {
        var folder = Path.GetFullPath(Environment.GetEnvironmentVariable(WindowShotsFactAttribute.Variable)!);
        Directory.CreateDirectory(folder);
        var sizeText = Environment.GetEnvironmentVariable("BRIGADE_BATTLE_SHOTS_SIZE") ?? "1920x1080";
        var size = sizeText.Split('x').Select(int.Parse).ToArray();
        using var h = new BattleHarness(width: size[0], height: size[1]);
        h.StartUp();
        h.EnterBattle();
        h.StepUntil(() => h.Model.battleScript is not null, "the battle document");
        var doc = h.Model.battleScript!;
        var actions = doc.actions!;

        // The face-off lasts 2.15 s; the deal a flight and a gap per further card; each action half a second.
        var cards = doc.disposition!.Sum(side => side.Take(6).Count(c => c.id != -1));
        var faceOff = 0.2f + 0.05f + 0.2f + 1.5f + 0.2f;
        var deal = BattleScene.DealFlight + BattleScene.DealGap * (cards - 1);
        float Action(int n, float fraction) => faceOff + deal + 2f / Fps + (n + fraction) * 0.5f;
        var moments = new List<(float At, string Name)>
        {
            (1.2f, "faceoff"),
            (faceOff + deal * 0.5f, "deal"),
        };
        // The first death that the army behind closes up after, else the first death at all.
        bool ClosesUp(int k)
        {
            var before = BoardOracle.Final(new GameModel.Battle { disposition = doc.disposition, actions = actions.Take(k).ToList() });
            var side = before[actions[k].actorDeck == 2 ? 1 : 0];
            return Enumerable.Range(actions[k].actorId + 1, Math.Max(0, side.Count - actions[k].actorId - 1)).Any(i => side[i] is not null);
        }
        var deaths = Enumerable.Range(0, actions.Count).Where(i => actions[i].action == 2).ToList();
        var firstDeath = deaths.Where(ClosesUp).DefaultIfEmpty(deaths.DefaultIfEmpty(-1).First()).First();
        var hits = Enumerable.Range(0, actions.Count).Where(i => actions[i].action == 1).Take(3).ToList();
        foreach (var i in hits)
        {
            moments.Add((Action(i, 0.2f), $"hit{i}-lunge"));
            moments.Add((Action(i, 0.45f), $"hit{i}-numbers"));
        }
        if (firstDeath >= 0)
        {
            moments.Add((Action(firstDeath, 0.15f), "death"));
            moments.Add((Action(firstDeath, 0.75f), "closeup"));
        }
        moments.Add((Action(actions.Count - 1, 0) + 1.2f, "result"));
        moments.Sort((a, b) => a.At.CompareTo(b.At));

        File.WriteAllLines(Path.Combine(folder, $"story-{sizeText}-actions.txt"),
            actions.Select((a, i) => $"{i} @{Action(i, 0):0.00}s code {a.action} side {a.actorDeck} slot {a.actorId} -> " + string.Join(", ", (a.effects ?? []).Select(e => $"{e.deck}/{e.id} {e.attack}/{e.hp}"))));
        var lines = new List<string>();
        var shots = new List<string>();
        // The script reads a wait on one frame, counts its frames, shoots on the next and reads on after it.
        int frame = 1;
        foreach (var (at, name) in moments)
        {
            var target = Math.Max((int)MathF.Round(at * Fps), frame + 1);
            lines.Add("wait " + (target - frame - 1).ToString(CultureInfo.InvariantCulture));
            frame = target + 1;
            var file = Path.Combine(folder, $"story-{sizeText}-{shots.Count:00}-{name}.png");
            File.Delete(file);
            shots.Add(file);
            lines.Add("shot " + file);
        }
        lines.Add("quit");
        var window = new WindowHost(new WindowOptions
        {
            Width = size[0],
            Height = size[1],
            Script = string.Join('\n', lines),
            Background = Theme.Night,
            ArtFolder = Path.Combine(AppContext.BaseDirectory, "assets", "art"),
        });
        Assert.Equal(WindowHost.ExitOk, window.Run(h.Host.Loop, _ => { }));
        foreach (var s in shots)
            Assert.True(new FileInfo(s).Length > 20_000, $"{s} looks empty");
    }
}
