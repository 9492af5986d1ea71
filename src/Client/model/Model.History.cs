using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    /// <summary>The player's recent battles as the server last listed them, newest first; null until listed.</summary>
    [JsonIgnore] public List<BattleHistoryEntry>? battleHistory;

    /// <summary>The document of the battle last asked for to be watched again; null until it arrived.</summary>
    [JsonIgnore] public Battle? replayScript;

    public IEnumerator getBattles() => send(RequestNames.GetBattles, "", reply =>
        battleHistory = Expect<BattleHistory>(reply).battles ?? []);

    /// <summary>
    /// Fetches one of the player's kept battles. Watching it again changes nothing of the player, so the
    /// document goes to <see cref="replayScript"/> and never through the battle result of the player's record.
    /// </summary>
    public IEnumerator getBattle(long id)
    {
        replayScript = null;
        yield return send(RequestNames.GetBattle, id.ToString(CultureInfo.InvariantCulture), reply =>
        {
            var script = Expect<Battle>(reply);
            if (script.actions is not { Count: > 0 } || script.disposition is not { Count: 2 })
                throw new ProtocolException("a battle without its board or actions");
            replayScript = script;
        });
    }
}
