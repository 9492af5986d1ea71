using Brigade.Engine;
using ServerSide;

/// <summary>
/// The asset hub of the run: card pictures and the two card sounds by card number, and the store
/// prices. One hub lives for the whole process on a persistent object; <see cref="hub"/> points to it.
/// </summary>
public sealed class Hub : SceneComponent
{
    /// <summary>Number of card types the built-in art covers (the default rules' 0..17).</summary>
    public const int CARD_ART_COUNT = 18;

    public static Hub? hub;

    public List<Sprite> card_sprites = [];
    public List<AudioClip?> card_sounds1 = [];
    public List<AudioClip?> card_sounds2 = [];

    /// <summary>The store price strings; the side requests keep them on the server data component.</summary>
    public List<string> steam_prices => ServerData.Instance.steam_prices;

    protected override void Awake()
    {
        hub = this;
        FillOnce();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(hub, this))
            hub = null;
    }

    void FillOnce()
    {
        if (card_sprites.Count > 0)
            return;
        var synth = new Synthesizer(CardSoundRecipes.SampleRate);
        for (int id = 0; id < CARD_ART_COUNT; id++)
        {
            // The card view shows entry 3 for card 2 and entry 2 for card 3, so those two are stored exchanged.
            card_sprites.Add(CardArt.Portrait(id switch { 2 => 3, 3 => 2, _ => id }));
            card_sounds1.Add(AudioClip.FromSamples($"card{id}_1", CardSoundRecipes.Attack(synth, id), synth.SampleRate));
            card_sounds2.Add(AudioClip.FromSamples($"card{id}_2", CardSoundRecipes.Kill(synth, id), synth.SampleRate));
        }
    }

    /// <summary>The hub of this run, made on a persistent object the first time it is asked for.</summary>
    public static Hub Ensure()
    {
        if (hub)
            return hub!;
        var obj = new SceneObject("Hub");
        DontDestroyOnLoad(obj);
        var made = obj.AddComponent<Hub>();
        // Awake may wait for the end of a scene build; the tables are wanted now.
        hub = made;
        made.FillOnce();
        return made;
    }

    /// <summary>Writes the argument to the debug log.</summary>
    public static void log(object? o) => Debug.Log(o);

    /// <summary>Writes a number to the debug log without boxing it or making its text.</summary>
    public static void log(int n) => Debug.Log("", n);

    /// <summary>Writes a text, a number and a text as one line; battle playback logs so on every action.</summary>
    public static void log(string before, int n, string after = "") => Debug.Log(before, n, after);
}
