/// <summary>
/// The game's sound effects and music as recipes for the synthesizer. Every sound of the game is
/// made here at start-up; nothing is loaded from media files.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// These names are the keys under which GameSounds stores its clips. Play ignores a name it has
    /// no clip for, so a mismatch gives silence rather than an error.
    /// </summary>
    public const string Click = "click";
    /// <summary>
    /// GameSounds compares with this name to play the hover sound at volume 0.5 instead of 0.8.
    /// </summary>
    public const string Hover = "hover";
    public const string Hit = "hit";
    public const string Death = "death";
    public const string Win = "win";
    public const string Fail = "fail";
    public const string Backpack = "backpack";
    public const string BackpackCard = "backpack_card";
    public const string BackpackPrize = "backpack_prize";
    /// <summary>
    /// PlayMusic looks the clip up by this name and sets looping itself; passing the name to Play
    /// would sound it once.
    /// </summary>
    public const string Music = "music";
    public const string BattleMusic = "battle_music";

    /// <summary>Name of the voice line of a general (country 0, 1 or 2) and its variant (0..2).</summary>
    public static string Voice(int country, int variant) => $"voice{country}_{variant}";

    /// <summary>
    /// Converts a MIDI note number to hertz in equal temperament: 69 is 440 Hz, and each 12 steps
    /// double the pitch, so 81 gives 880 and 57 gives 220.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>
    /// A lazy sequence: each sound is rendered only when the caller reaches it, so GameSounds
    /// renders nothing if it finds no audio output and skips the loop. Names must differ, since a
    /// repeated one replaces the earlier clip in its dictionary.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples, bool Loop)> All(Synthesizer synth)
    {
        yield return (Click, ClickSound(synth), false);
        yield return (Hover, HoverSound(synth), false);
        yield return (Hit, HitSound(synth), false);
        yield return (Death, DeathSound(synth), false);
        yield return (Win, WinStinger(synth), false);
        yield return (Fail, FailStinger(synth), false);
        yield return (Backpack, BackpackOpening(synth), false);
        yield return (BackpackCard, BackpackSoundRecipes.CardTurn(synth), false);
        yield return (BackpackPrize, BackpackSoundRecipes.Prize(synth), false);
        yield return (CollectionSoundRecipes.Upgrade, CollectionSoundRecipes.UpgradeSound(synth), false);
        yield return (CollectionSoundRecipes.Sell, CollectionSoundRecipes.SellSound(synth), false);
        // Yields nine lines, voice0_0 to voice2_2, named through Voice so that callers can build
        // the same key.
        for (int country = 0; country < 3; country++)
            for (int variant = 0; variant < 3; variant++)
                yield return (Voice(country, variant), VoiceLine(synth, country, variant), false);
        foreach (var phrase in TutorialSoundRecipes.All(synth))
            yield return phrase;
        yield return (Music, MusicLoop(synth), true);
    }

    /// <summary>
    /// The sine is held for 0.012 s, which ends inside its decay at a level of about 0.63, and then
    /// fades over 0.02 s. It is over by 0.032 s, well within the 0.07 s rendered.
    /// </summary>
    public static float[] ClickSound(Synthesizer s) => s.Render(
    [
        new(0, 0.012f, Waveform.Sine, 1900, 1100, 0.55f, new Envelope(0.001f, 0.03f, 0, 0.02f)),
        new(0, 0.004f, Waveform.Noise, 1, Volume: 0.25f, Shape: new Envelope(0.0005f, 0.01f, 0, 0.005f), Cutoff: 5000),
    ], 0.07f);

    /// <summary>
    /// Kept far quieter than the click, 0.12 against 0.55, because it can sound each time the
    /// pointer crosses a control.
    /// </summary>
    public static float[] HoverSound(Synthesizer s) => s.Render(
    [
        new(0, 0.01f, Waveform.Sine, 2600, 2400, 0.12f, new Envelope(0.002f, 0.02f, 0, 0.02f)),
    ], 0.05f);

    /// <summary>
    /// Three layers make the blow: a burst of noise, a sine dropping from 190 to 55 Hz for weight,
    /// and a short square tone 5 ms later. The sine lasts longest, to 0.16 s of the 0.3 s rendered.
    /// </summary>
    public static float[] HitSound(Synthesizer s) => s.Render(
    [
        new(0, 0.03f, Waveform.Noise, 1, Volume: 0.7f, Shape: new Envelope(0.001f, 0.09f, 0, 0.06f), Cutoff: 2200),
        new(0, 0.08f, Waveform.Sine, 190, 55, 0.9f, new Envelope(0.001f, 0.14f, 0, 0.08f)),
        new(0.005f, 0.02f, Waveform.Square, 820, 400, 0.12f, new Envelope(0.001f, 0.04f, 0, 0.03f), Cutoff: 3000),
    ], 0.3f);

    /// <summary>
    /// The sliding saw sets the length: 0.55 s held plus 0.25 s of release ends at 0.8 s, inside
    /// the 0.95 s rendered. The noise and low sine thicken only the beginning.
    /// </summary>
    public static float[] DeathSound(Synthesizer s) => s.Render(
    [
        new(0, 0.55f, Waveform.Saw, 420, 70, 0.5f, new Envelope(0.005f, 0.5f, 0.3f, 0.25f), Cutoff: 1400, VibratoHz: 9, VibratoDepth: 0.03f),
        new(0, 0.35f, Waveform.Noise, 1, Volume: 0.35f, Shape: new Envelope(0.002f, 0.3f, 0.1f, 0.2f), Cutoff: 900),
        new(0, 0.1f, Waveform.Sine, 110, 40, 0.7f, new Envelope(0.001f, 0.2f, 0, 0.1f)),
    ], 0.95f);

    public static float[] WinStinger(Synthesizer s)
    {
        var notes = new List<Note>();
        // C, E, G and the C above, 0.11 s apart; the square an octave higher adds a faint edge to
        // each note.
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            notes.Add(new(i * 0.11f, 0.1f, Waveform.Triangle, Hz(run[i]), Volume: 0.45f, Shape: new Envelope(0.004f, 0.15f, 0.3f, 0.15f)));
            notes.Add(new(i * 0.11f, 0.1f, Waveform.Square, Hz(run[i] + 12), Volume: 0.07f, Shape: new Envelope(0.004f, 0.1f, 0.2f, 0.1f), Cutoff: 4000, Duty: 0.25f));
        }
        // The closing chord starts at 0.46 s, while the last run note is still fading. It repeats
        // the run's pitches and adds 60, an octave below the first, for body. Hold and release end
        // it at 1.76 s, before the 1.9 s limit; lengthening either needs a longer render.
        foreach (var m in new[] { 72, 76, 79, 84, 60 })
            notes.Add(new(0.46f, 0.7f, Waveform.Saw, Hz(m), Volume: 0.16f, Shape: new Envelope(0.01f, 0.4f, 0.5f, 0.6f), Cutoff: 2600, VibratoHz: 5, VibratoDepth: 0.004f));
        notes.Add(new(0.46f, 0.02f, Waveform.Noise, 1, Volume: 0.3f, Shape: new Envelope(0.001f, 0.25f, 0, 0.2f), Cutoff: 7000));
        return s.Render(notes, 1.9f, 0.9f);
    }

    public static float[] FailStinger(Synthesizer s)
    {
        var notes = new List<Note>();
        // Falls by semitones, with starts 0.28 s apart. The next step would fall at 0.84 s, which
        // is where the two final notes begin.
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
            notes.Add(new(i * 0.28f, 0.22f, Waveform.Saw, Hz(fall[i]), Volume: 0.3f, Shape: new Envelope(0.01f, 0.1f, 0.7f, 0.12f), Cutoff: 1500));
        // The last note slides down a whole tone, from about 330 to 294 Hz, and the triangle below
        // makes the same slide two octaves lower. Both finish at 2.24 s of the 2.4 s rendered.
        notes.Add(new(0.84f, 0.9f, Waveform.Saw, Hz(64), Hz(62), 0.32f, new Envelope(0.01f, 0.3f, 0.6f, 0.5f), Cutoff: 1300, VibratoHz: 5.5f, VibratoDepth: 0.012f));
        notes.Add(new(0.84f, 0.9f, Waveform.Triangle, Hz(40), Hz(38), 0.5f, new Envelope(0.01f, 0.3f, 0.6f, 0.5f)));
        return s.Render(notes, 2.4f, 0.9f);
    }

    public static float[] BackpackOpening(Synthesizer s)
    {
        var notes = new List<Note>
        {
            // Cloth and buckle: two filtered noise swishes, then a latch.
            new(0, 0.12f, Waveform.Noise, 1, Volume: 0.35f, Shape: new Envelope(0.04f, 0.1f, 0.2f, 0.08f), Cutoff: 1800),
            new(0.16f, 0.1f, Waveform.Noise, 1, Volume: 0.3f, Shape: new Envelope(0.03f, 0.08f, 0.2f, 0.06f), Cutoff: 2600),
            new(0.3f, 0.01f, Waveform.Square, 1400, 900, 0.15f, new Envelope(0.001f, 0.02f, 0, 0.02f), Cutoff: 5000),
        };
        // Five rising notes begin at 0.36 s, just after the latch has faded at 0.33 s. The last
        // starts at 0.6 s and ends at 0.85 s, leaving a little silence before 1.1 s.
        int[] sparkle = [79, 83, 86, 91, 95];
        for (int i = 0; i < sparkle.Length; i++)
            notes.Add(new(0.36f + i * 0.06f, 0.05f, Waveform.Sine, Hz(sparkle[i]), Volume: 0.25f, Shape: new Envelope(0.002f, 0.25f, 0, 0.2f)));
        return s.Render(notes, 1.1f);
    }

    /// <summary>
    /// A short voice-like line: a buzzing source shaped by two moving resonances (a vowel each
    /// syllable), with the general's own pitch and speaking rhythm.
    /// </summary>
    public static float[] VoiceLine(Synthesizer s, int country, int variant)
    {
        float[] pitch = [105, 140, 88];
        // A country outside 0..2 takes the nearest entry instead of failing on the array index.
        float baseHz = pitch[Math.Clamp(country, 0, 2)];
        // Vowel resonances (first formant, second formant) of a, o, e, u, i.
        (float F1, float F2)[] vowels = [(750, 1200), (500, 900), (500, 1800), (330, 800), (300, 2200)];
        // The seed depends only on country and variant, so the same pair repeats the same line,
        // and the nine pairs in All get nine different seeds. Adding, removing or reordering a
        // draw below changes everything that follows it.
        var rng = new Random(country * 31 + variant * 7 + 1);
        var notes = new List<Note>();
        float t = 0;
        // Variants 0, 1 and 2 give lines of 3, 4 and 5 syllables.
        int syllables = 3 + variant;
        for (int i = 0; i < syllables; i++)
        {
            var v = vowels[rng.Next(vowels.Length)];
            // A syllable lasts from 0.1 to just under 0.22 s.
            float len = 0.1f + (float)rng.NextDouble() * 0.12f;
            // The last syllable drops to 85% of its starting pitch, like the end of a sentence,
            // and uses no random draw here. Others end between 92% and 112% of theirs, so they
            // rise a little more often than they fall.
            float rise = i == syllables - 1 ? 0.85f : 1 + ((float)rng.NextDouble() - 0.4f) * 0.2f;
            // Moves each syllable up to 7.5% around the general's pitch: 105 Hz becomes roughly 97
            // to 113.
            float hz = baseHz * (1 + ((float)rng.NextDouble() - 0.5f) * 0.15f);
            var shape = new Envelope(0.015f, 0.05f, 0.8f, 0.05f);
            // The vowel comes from two copies of the same saw, filtered at the two vowel
            // frequencies and mixed 0.5 to 0.22. They must share pitch, slide and timing to be
            // heard as one voice. The last three arguments are cutoff, vibrato rate and vibrato
            // depth.
            notes.Add(new(t, len, Waveform.Saw, hz, hz * rise, 0.5f, shape, v.F1, 6, 0.01f));
            notes.Add(new(t, len, Waveform.Saw, hz, hz * rise, 0.22f, shape, v.F2));
            // A consonant at the start of some syllables.
            if (rng.Next(2) == 0)
                notes.Add(new(t - 0.02f, 0.015f, Waveform.Noise, 1, Volume: 0.18f, Shape: new Envelope(0.002f, 0.02f, 0, 0.01f), Cutoff: 4500));
            // The pause is 0.03 to 0.08 s while the release takes 0.05 s, so some syllables run
            // into each other and others stand apart.
            t += len + 0.03f + (float)rng.NextDouble() * 0.05f;
        }
        // Here t already lies past the last syllable; the extra 0.2 s leaves room for its release.
        return s.Render(notes, t + 0.2f, 1.1f);
    }

    /// <summary>
    /// The battle's own loop: eight bars of a march at 126 beats a minute over D minor, B flat, C, A,
    /// with a snare on the off-beats and a bugle figure in the second half; loops without a seam.
    /// </summary>
    public static float[] BattleMusicLoop(Synthesizer s)
    {
        // One beat is about 0.476 s, so the loop's 32 beats last about 15.2 s.
        const float beat = 60f / 126f;
        int[][] chords = [[50, 53, 57], [46, 50, 53], [48, 52, 55], [45, 49, 52]];
        int[] bugle = [62, 65, 69, 65, 62, 69, 74, 69];
        var notes = new List<Note>();
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float at = bar * 4 * beat;
            // Each chord is held to 0.2 s before the bar's end, and the Pad release of 0.8 s
            // carries it 0.6 s into the next bar. In the last bar that tail passes the end of the
            // loop, so the join depends on RenderLoop.
            foreach (var m in chord)
                notes.Add(new(at, 4 * beat - 0.2f, Waveform.Saw, Hz(m), Volume: 0.04f, Shape: Envelope.Pad, Cutoff: 900));
            for (int b = 0; b < 8; b++)
            {
                // A galloping bass in eighths, root and fifth.
                var bass = b % 4 == 3 ? chord[2] - 12 : chord[0] - 12;
                // Over D minor each half bar plays 38, 38, 38, 45. Hold and release take about
                // 0.23 s of an eighth's 0.24 s, so the notes stay separate.
                notes.Add(new(at + b * beat / 2, beat * 0.35f, Waveform.Triangle, Hz(bass), Volume: 0.26f, Shape: new Envelope(0.004f, 0.12f, 0.4f, 0.06f)));
            }
            for (int b = 0; b < 4; b++)
            {
                // A sine falling from 110 to 42 Hz acts as the drum on every beat; the snare joins
                // on the second and fourth, and a soft high tick falls halfway between beats.
                notes.Add(new(at + b * beat, 0.05f, Waveform.Sine, 110, 42, 0.42f, new Envelope(0.001f, 0.14f, 0, 0.05f)));
                if (b % 2 == 1)
                    notes.Add(new(at + b * beat, 0.03f, Waveform.Noise, 1, Volume: 0.16f, Shape: new Envelope(0.001f, 0.11f, 0, 0.06f), Cutoff: 5200));
                notes.Add(new(at + b * beat + beat / 2, 0.01f, Waveform.Noise, 1, Volume: 0.05f, Shape: new Envelope(0.001f, 0.04f, 0, 0.02f), Cutoff: 8000));
            }
            if (bar >= 4)
            {
                // The eight eighths of the figure fill exactly one bar, so changing its length
                // would leave a gap or spill into the next.
                for (int k = 0; k < bugle.Length; k++)
                {
                    // Follows the chord root, counting bars from 0: bar 5 lowers the figure by 4
                    // semitones as the root goes from 50 to 46, and bar 7 by 5 as it goes to 45.
                    // Bars 4 and 6 keep the written pitches.
                    var m = bugle[k] + (bar % 4 == 1 ? -4 : bar % 4 == 3 ? -5 : 0);
                    notes.Add(new(at + k * beat / 2, beat * 0.4f, Waveform.Square, Hz(m), Volume: 0.05f,
                        Shape: new Envelope(0.01f, 0.1f, 0.6f, 0.08f), Cutoff: 2400, VibratoHz: 5, VibratoDepth: 0.004f, Duty: 0.35f));
                }
            }
        }
        return s.RenderLoop(notes, 32 * beat, 0.8f);
    }

    /// <summary>Eight bars at 96 beats a minute over A minor, F, C, G; loops without a seam.</summary>
    public static float[] MusicLoop(Synthesizer s)
    {
        // One beat is 0.625 s, so the 32 beats last exactly 20 s.
        const float beat = 60f / 96f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var notes = new List<Note>();
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float at = bar * 4 * beat;
            // Held for 2.2 s of the 2.5 s bar and released over 0.8 s, each chord overlaps the
            // next by half a second, which hides the change.
            foreach (var m in chord)
                notes.Add(new(at, 4 * beat - 0.3f, Waveform.Saw, Hz(m), Volume: 0.05f, Shape: Envelope.Pad, Cutoff: 1100, VibratoHz: 4, VibratoDepth: 0.003f));
            for (int b = 0; b < 4; b++)
            {
                // The bass plays the chord's root an octave down on each beat, 45 or 110 Hz under
                // A minor.
                notes.Add(new(at + b * beat, beat * 0.7f, Waveform.Triangle, Hz(chord[0] - 12), Volume: 0.28f,
                    Shape: new Envelope(0.005f, 0.2f, 0.5f, 0.1f)));
                // The first and third beats are struck harder, 0.35 against 0.15, and the noise
                // below answers on the second and fourth.
                notes.Add(new(at + b * beat, 0.05f, Waveform.Sine, 120, 45, b % 2 == 0 ? 0.35f : 0.15f, new Envelope(0.001f, 0.12f, 0, 0.05f)));
                if (b % 2 == 1)
                    notes.Add(new(at + b * beat, 0.02f, Waveform.Noise, 1, Volume: 0.07f, Shape: new Envelope(0.001f, 0.08f, 0, 0.05f), Cutoff: 6000));
            }
            // An arpeggio in the upper octave in the second half of the loop.
            if (bar >= 4)
            {
                // Cycles through the three chord notes an octave up and lifts the last two by one
                // more. Over A minor this gives 69, 72, 76, 69, 72, 76, 81, 84.
                for (int k = 0; k < 8; k++)
                    notes.Add(new(at + k * beat / 2, beat / 3, Waveform.Square, Hz(chord[k % 3] + 12 + (k >= 6 ? 12 : 0)), Volume: 0.04f,
                        Shape: new Envelope(0.003f, 0.15f, 0.2f, 0.1f), Cutoff: 2800, Duty: 0.3f));
            }
        }
        // The length must stay equal to the eight bars of four beats written above, or the repeat
        // would come off the beat.
        return s.RenderLoop(notes, 32 * beat, 0.8f);
    }
}
