using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The free backpack's countdown on the home screen's top bar, refreshed once a second from the model;
/// when it has run out, a pulsing "new backpack" that opens the free backpack window. Until the server's
/// state and the player's record have arrived it shows the empty countdown, never "ready".
/// </summary>
public sealed class BackpackTimer : SceneComponent
{
    public int timer;
    public float t = 1;
    public string ts = "";
    public SceneObject? newBackpack;
    public SceneObject? button;
    public SceneObject? glow;
    public Label? text;

    static GameModel.Model? model => GameManager.Current?.model;

    /// <summary>True while the countdown cannot be known yet: no server state or no player's record.</summary>
    public static bool Unknown(GameModel.Model? m) => m?.state is null || m.user is null;

    protected override void Start() => Redraw();

    protected override void Update()
    {
        t -= Time.DeltaTime;
        if (t < 0)
        {
            t += 1;
            Redraw();
        }
        if (newBackpack && newBackpack!.ActiveSelf)
        {
            var s = 1 + 0.2f * MathF.Sin(2 * MathF.PI * t);
            newBackpack.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    public void Redraw()
    {
        var m = model;
        if (Unknown(m))
        {
            timer = 1;
            Draw(false, Countdown.Empty);
            return;
        }
        timer = m!.remainBackpackTime();
        Span<char> shown = stackalloc char[Countdown.MaxLength];
        Draw(timer <= 0, timer <= 0 ? ts : shown[..Countdown.Format(timer, shown)]);
    }

    void Draw(bool ready, ReadOnlySpan<char> shown)
    {
        Set(newBackpack, ready);
        Set(button, !ready);
        Set(glow, !ready);
        Set(text?.SceneObject, !ready);
        // The label is written only when its text changes, into its own buffer: a second ticking allocates nothing.
        if (!ready && text && !shown.SequenceEqual(ts))
        {
            text!.SetText(shown);
            ts = text.Text;
        }
    }

    static void Set(SceneObject? obj, bool on)
    {
        if (obj && obj!.ActiveSelf != on)
            obj.SetActive(on);
    }
}
