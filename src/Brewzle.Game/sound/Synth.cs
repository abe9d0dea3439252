namespace Brewzle.Game.Sound;

/// <summary>The recipes of the clips: oscillators, noise, resonant filters and envelopes.</summary>
internal static class Synth
{
    private const float Sr = SoundLibrary.SampleRate;
    private const float Tau = MathF.PI * 2f;

    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        [ClipNames.ZombieScream] = ZombieScream,
        [ClipNames.WitchLaugh] = WitchLaugh,
        [ClipNames.DyingZombie] = DyingZombie,
        [ClipNames.Click] = Click,
        [ClipNames.Success] = Success,
        [ClipNames.Balloon] = Balloon,
        [ClipNames.Buzzer] = Buzzer,
        [ClipNames.CoinCollect] = CoinCollect,
        [ClipNames.Purchase] = Purchase,
        [ClipNames.WheelTick] = WheelTick,
        [ClipNames.PageSwipe] = PageSwipe,
        [ClipNames.ButtonClick] = ButtonClick,
        [ClipNames.Splash] = Splash,
        [ClipNames.Pour] = Pour,
        [ClipNames.MusicBed] = MusicBed,
    };

    // ---- building blocks ----------------------------------------------------------------------------------------

    private sealed class Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed == 0 ? 1 : seed;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 8388608f - 1f; }
    }

    /// <summary>A state-variable filter (Chamberlin, oversampled twice for stability at high frequencies).</summary>
    private struct Svf
    {
        private float _low, _band;
        public float Low, Band, High;
        public void Run(float x, float freq, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(freq, Sr * 0.22f) / (Sr * 2f));
            float damp = 1f / MathF.Max(0.5f, q);
            for (int k = 0; k < 2; k++)
            {
                _low += f * _band;
                float high = x - _low - damp * _band;
                _band += f * high;
                High = high;
            }
            Low = _low; Band = _band;
        }
    }

    private static float[] Buf(float seconds) => new float[(int)(seconds * Sr)];

    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A band-limited-ish sawtooth from a phase in 0..1 (polyBLEP).</summary>
    private static float Saw(float phase, float dp)
    {
        float v = 2f * phase - 1f;
        if (phase < dp) { float t = phase / dp; v -= t + t - t * t - 1f; }
        else if (phase > 1f - dp) { float t = (phase - 1f) / dp; v -= t * t + t + t + 1f; }
        return v;
    }

    /// <summary>Voiced sound through three formants: a glottal sawtooth plus breath noise.</summary>
    private sealed class Voice
    {
        private float _phase;
        private Svf _f1, _f2, _f3;
        private float _lp;
        private readonly Noise _n;
        public Voice(uint seed) => _n = new Noise(seed);

        public float Next(float pitch, float f1, float f2, float f3, float breath, float rough = 0f)
        {
            float jitter = 1f + rough * 0.04f * _n.Next();
            float dp = pitch * jitter / Sr;
            _phase += dp;
            if (_phase >= 1f) _phase -= 1f;
            float src = Saw(_phase, dp) * (1f - breath) + _n.Next() * breath * 1.4f;
            _f1.Run(src, f1, 7f); _f2.Run(src, f2, 9f); _f3.Run(src, f3, 11f);
            float y = _f1.Band * 1.0f + _f2.Band * 0.7f + _f3.Band * 0.35f;
            // soften the top end (about 6 kHz, one pole)
            _lp += (y - _lp) * 0.58f;
            return _lp;
        }
    }

    // ---- the clips ----------------------------------------------------------------------------------------------

    private static float[] ZombieScream()
    {
        var s = Buf(1.35f);
        var v = new Voice(11);
        var n = new Noise(12);
        Svf hiss = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr, u = t / 1.35f;
            float pitch = 95f + 140f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)) + 8f * MathF.Sin(Tau * 5.5f * t);
            float growl = 0.55f + 0.45f * MathF.Sin(Tau * 31f * t) * MathF.Sin(Tau * 23f * t);
            // "ahh" opening into "uhh"
            float f1 = 750f - 250f * u, f2 = 1200f - 400f * u, f3 = 2600f;
            float x = v.Next(pitch, f1, f2, f3, 0.25f, rough: 1f) * growl;
            hiss.Run(n.Next(), 2200f, 1.2f);
            x += hiss.Band * 0.25f * (1 - u);
            float env = MathF.Min(1f, t / 0.08f) * (u > 0.75f ? (1 - u) / 0.25f : 1f);
            s[i] = MathF.Tanh(x * 2.2f) * env;
        }
        return s;
    }

    private static float[] WitchLaugh()
    {
        // a cackle: "he-he-ha-ha-ha-haa" with a falling pitch over the syllables and a glide within each
        var s = Buf(1.7f);
        var v = new Voice(21);
        float[] starts = { 0.0f, 0.2f, 0.39f, 0.57f, 0.75f, 0.93f, 1.12f };
        float[] lengths = { 0.14f, 0.14f, 0.14f, 0.14f, 0.14f, 0.15f, 0.5f };
        float[] pitches = { 720f, 690f, 660f, 620f, 580f, 540f, 600f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            int k = -1;
            for (int j = 0; j < starts.Length; j++) if (t >= starts[j] && t < starts[j] + lengths[j]) k = j;
            float pitch = 600f, amp = 0f, breath = 0.9f, f1 = 850f, f2 = 1600f;
            if (k >= 0)
            {
                float lt = (t - starts[k]) / lengths[k];
                bool last = k == starts.Length - 1;
                pitch = pitches[k] * (1f - 0.18f * lt) * (last ? 1f + 0.25f * MathF.Sin(MathF.PI * lt) - 0.35f * lt : 1f);
                pitch *= 1f + 0.03f * MathF.Sin(Tau * 7f * t);
                // "h" onset: breathy, then the vowel
                breath = lt < 0.18f ? 0.85f : 0.12f;
                amp = MathF.Sin(MathF.PI * MathF.Min(1f, lt)) * (last ? 1f : 0.95f);
                // "eh" for the first two, "ah" after
                f1 = k < 2 ? 620f : 880f;
                f2 = k < 2 ? 2100f : 1350f;
            }
            float x = v.Next(pitch, f1, f2, 2900f, breath);
            s[i] = MathF.Tanh(x * 1.8f) * amp;
        }
        return s;
    }

    private static float[] DyingZombie()
    {
        var s = Buf(1.9f);
        var v = new Voice(31);
        var n = new Noise(32);
        Svf gurgle = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr, u = t / 1.9f;
            float pitch = 170f * MathF.Pow(0.38f, u) + 6f * MathF.Sin(Tau * 4f * t);
            float growl = 0.6f + 0.4f * MathF.Sin(Tau * (18f - 8f * u) * t);
            float x = v.Next(pitch, 600f - 300f * u, 1000f - 350f * u, 2400f, 0.2f + 0.3f * u, rough: 1.5f) * growl;
            gurgle.Run(n.Next(), 300f + 200f * MathF.Sin(Tau * 9f * t), 4f);
            x += gurgle.Band * 0.5f * u * u;
            float env = MathF.Min(1f, t / 0.06f) * MathF.Pow(1f - u, 0.6f);
            s[i] = MathF.Tanh(x * 2f) * env;
        }
        return s;
    }

    private static float[] Click()
    {
        var s = Buf(0.09f);
        var n = new Noise(41);
        Svf bp = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            bp.Run(n.Next(), 3200f, 3f);
            s[i] = MathF.Sin(Tau * 1650f * t) * Env(t, 0.001f, 0.018f) * 0.8f + bp.Band * Env(t, 0.0005f, 0.006f) + MathF.Sin(Tau * 420f * t) * Env(t, 0.002f, 0.03f) * 0.5f;
        }
        return s;
    }

    private static float Bell(float t, float f, float decay)
    {
        if (t < 0) return 0;
        float e = Env(t, 0.004f, decay);
        return (MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * f * 2f * t) * MathF.Exp(-t / (decay * 0.5f)) + 0.15f * MathF.Sin(Tau * f * 3.01f * t) * MathF.Exp(-t / (decay * 0.3f))) * e;
    }

    private static float[] Success()
    {
        var s = Buf(1.15f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr, x = 0;
            for (int k = 0; k < notes.Length; k++) x += Bell(t - k * 0.09f, notes[k], k == notes.Length - 1 ? 0.45f : 0.3f) * (k == notes.Length - 1 ? 0.9f : 0.6f);
            x += 0.25f * Bell(t - 0.36f, 1568f, 0.35f);
            s[i] = x * 0.4f;
        }
        return s;
    }

    private static float[] Balloon()
    {
        // a party pop: a sharp burst, a low thump and a bright confetti shimmer
        var s = Buf(0.5f);
        var n = new Noise(51);
        Svf hp = default, bp = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            float noise = n.Next();
            hp.Run(noise, 1800f, 0.8f);
            bp.Run(noise, 6000f, 2f);
            float burst = hp.High * Env(t, 0.0008f, 0.03f);
            float thump = MathF.Sin(Tau * (160f * MathF.Exp(-t / 0.05f) + 55f) * t) * Env(t, 0.001f, 0.06f);
            float shimmer = bp.Band * Env(t - 0.04f, 0.02f, 0.12f) * (t > 0.04f ? 1f : 0f) * (0.6f + 0.4f * MathF.Sin(Tau * 40f * t));
            s[i] = burst * 1.2f + thump * 0.8f + shimmer * 0.6f;
        }
        return s;
    }

    private static float[] Buzzer()
    {
        var s = Buf(0.55f);
        Svf lp = default;
        float p1 = 0, p2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            p1 = (p1 + 146f / Sr) % 1f; p2 = (p2 + 151f / Sr) % 1f;
            float sq = (p1 < 0.5f ? 1f : -1f) + (p2 < 0.5f ? 0.8f : -0.8f);
            lp.Run(sq, 1400f, 0.9f);
            // two "bzzt" pulses
            float gate = (t < 0.22f ? 1f : 0f) + (t > 0.28f && t < 0.52f ? 1f : 0f);
            float env = gate * (MathF.Min(1f, (t % 0.28f) / 0.01f));
            s[i] = lp.Low * env * 0.5f;
        }
        return s;
    }

    private static float[] CoinCollect()
    {
        var s = Buf(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            s[i] = 0.5f * Bell(t, 987.77f, 0.06f) * (t < 0.07f ? 1f : 0.3f) + 0.6f * Bell(t - 0.07f, 1318.5f, 0.18f);
        }
        return s;
    }

    private static float[] Purchase()
    {
        var s = Buf(0.8f);
        var n = new Noise(61);
        Svf bp = default;
        float[] notes = { 783.99f, 987.77f, 1174.66f, 1567.98f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr, x = 0;
            for (int k = 0; k < notes.Length; k++) x += Bell(t - k * 0.06f, notes[k], 0.22f) * 0.5f;
            bp.Run(n.Next(), 5200f, 4f);
            x += bp.Band * Env(t, 0.005f, 0.08f) * 0.6f; // the till's rattle
            s[i] = x * 0.6f;
        }
        return s;
    }

    private static float[] WheelTick()
    {
        var s = Buf(0.06f);
        var n = new Noise(71);
        Svf bp = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            bp.Run(n.Next(), 2600f, 5f);
            s[i] = bp.Band * Env(t, 0.0005f, 0.012f) * 2f + MathF.Sin(Tau * 2300f * t) * Env(t, 0.0005f, 0.01f) * 0.5f + MathF.Sin(Tau * 700f * t) * Env(t, 0.001f, 0.015f) * 0.4f;
        }
        return s;
    }

    private static float[] PageSwipe()
    {
        var s = Buf(0.32f);
        var n = new Noise(81);
        Svf bp = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr, u = t / 0.32f;
            bp.Run(n.Next(), 500f + 3500f * u * u, 1.6f);
            float env = MathF.Sin(MathF.PI * u);
            s[i] = bp.Band * env * env;
        }
        return s;
    }

    private static float[] ButtonClick()
    {
        var s = Buf(0.11f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            float f = 620f + 700f * MathF.Exp(-t / 0.012f);
            phase += f / Sr;
            s[i] = MathF.Sin(Tau * phase) * Env(t, 0.001f, 0.03f);
        }
        return s;
    }

    // ---- the level's own sounds -------------------------------------------------------------------------------

    /// <summary>A bubble in water: a sine whose pitch rises as it closes, fading fast.</summary>
    private static float Bubble(float t, float f, float decay)
    {
        if (t < 0) return 0;
        float pitch = f * (1f + 1.6f * t / (decay * 4f));
        return MathF.Sin(Tau * pitch * t) * Env(t, 0.002f, decay);
    }

    private static float[] Splash()
    {
        // a creature into the brew: the plop as it breaks the surface, the water thrown up, droplets falling back
        var s = Buf(0.8f);
        var n = new Noise(91);
        Svf body = default, spray = default;
        float phase = 0;
        float[] drops = { 0.16f, 0.23f, 0.31f, 0.38f, 0.47f, 0.58f };
        float[] dropPitch = { 1150f, 900f, 1400f, 1020f, 1250f, 860f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Sr;
            float f = 180f + 520f * MathF.Exp(-t / 0.035f);
            phase += f / Sr;
            float plop = MathF.Sin(Tau * phase) * Env(t, 0.003f, 0.07f);
            float noise = n.Next();
            body.Run(noise, 700f + 900f * MathF.Exp(-t / 0.08f), 1.4f);
            spray.Run(noise, 4200f, 1.1f);
            float wash = body.Band * Env(t, 0.006f, 0.12f) + spray.Band * Env(t - 0.02f, 0.01f, 0.09f) * (t > 0.02f ? 0.7f : 0f);
            float droplets = 0;
            for (int k = 0; k < drops.Length; k++) droplets += Bubble(t - drops[k], dropPitch[k], 0.025f) * (0.5f - k * 0.05f);
            s[i] = plop * 0.9f + wash * 1.3f + droplets;
        }
        return s;
    }

    /// <summary>
    /// Renders a loop of <paramref name="length"/> seconds: <paramref name="sample"/> is run over two periods of
    /// periodic input and the second kept, so every filter has settled and the end runs on into the start.
    /// </summary>
    private static float[] Periodic(float length, Func<int, int, float> sample)
    {
        int n = (int)(length * Sr);
        var s = new float[n];
        for (int i = 0; i < 2 * n; i++)
        {
            float v = sample(i % n, i);
            if (i >= n) s[i - n] = v;
        }
        return s;
    }

    private static float[] Pour()
    {
        // a potion running into the pot: a rushing stream with a slow swell, and the bubbles it stirs up
        const float length = 2.4f;
        int n = (int)(length * Sr);
        var table = new float[n];
        var noise = new Noise(101);
        for (int i = 0; i < n; i++) table[i] = noise.Next();
        // bubbles at fixed places in the loop; one that runs past the end continues from its start
        var rng = new Noise(102);
        var bubbles = new List<(float at, float pitch, float gain)>();
        for (float at = 0.02f; at < length; at += 0.045f + 0.07f * (rng.Next() * 0.5f + 0.5f))
            bubbles.Add((at, 500f + 650f * (rng.Next() * 0.5f + 0.5f), 0.25f + 0.2f * (rng.Next() * 0.5f + 0.5f)));
        var bub = new float[n];
        foreach (var (at, pitch, gain) in bubbles)
        {
            int start = (int)(at * Sr), len = (int)(0.12f * Sr);
            for (int k = 0; k < len; k++) bub[(start + k) % n] += Bubble(k / Sr, pitch, 0.022f) * gain;
        }
        Svf rush = default, hiss = default;
        return Periodic(length, (i, _) =>
        {
            float u = i / (float)n;
            // two slow swells per loop, so the stream breathes
            float swell = 0.8f + 0.2f * MathF.Sin(Tau * 2f * u) + 0.08f * MathF.Sin(Tau * 5f * u);
            float x = table[i];
            rush.Run(x, 900f + 300f * MathF.Sin(Tau * 3f * u), 1.3f);
            hiss.Run(x, 3000f, 0.9f);
            return (rush.Band * 1.1f + hiss.Band * 0.35f) * swell + bub[i];
        });
    }

    /// <summary>
    /// The music bed: a slow witchy waltz in A minor, 16 bars of 3/4 at 100 beats a minute: a soft pad, a plucked
    /// bass on each bar's first beat and a music box picking the chords' notes. It loops without a seam.
    /// </summary>
    private static float[] MusicBed()
    {
        const float beat = 0.6f, bar = 3 * beat;
        const int bars = 16;
        int n = (int)(bars * bar * Sr);
        var s = new float[n];
        static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
        // two bars per chord: Am, Dm, Am, E, Am, F, Dm, E (roots as MIDI notes, then the chord's tones)
        (int root, int[] tones)[] chords =
        {
            (45, new[] { 57, 60, 64 }), (50, new[] { 57, 62, 65 }), (45, new[] { 57, 60, 64 }), (40, new[] { 56, 59, 64 }),
            (45, new[] { 57, 60, 64 }), (41, new[] { 57, 60, 65 }), (50, new[] { 57, 62, 65 }), (40, new[] { 56, 59, 62 }),
        };
        void Add(int start, int length, Func<float, float> voice)
        {
            for (int k = 0; k < length; k++) s[(start + k) % n] += voice(k / Sr);
        }
        for (int c = 0; c < chords.Length; c++)
        {
            var (root, tones) = chords[c];
            int at = (int)(c * 2 * bar * Sr);
            float held = 2 * bar;
            // the pad: each tone a pair of slightly detuned soft voices that swell in and fade over the next chord
            foreach (int tone in tones)
            {
                float f = Hz(tone);
                Add(at, (int)((held + 1.2f) * Sr), t =>
                {
                    float env = MathF.Min(1f, t / 0.9f) * (t > held ? MathF.Exp(-(t - held) / 0.35f) : 1f);
                    float v = MathF.Sin(Tau * f * 0.998f * t) + MathF.Sin(Tau * f * 1.002f * t) + 0.25f * MathF.Sin(Tau * f * 2f * t);
                    return v * env * 0.05f;
                });
            }
            // the bass: a plucked root on the first beat of both bars, a fifth up on the third beat of the second
            foreach (var (when, note) in new[] { (0f, root), (bar, root), (bar + 2 * beat, root + 7) })
            {
                float f = Hz(note);
                Add(at + (int)(when * Sr), (int)(1.6f * Sr), t =>
                    (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * f * 2f * t) * MathF.Exp(-t / 0.2f)) * Env(t, 0.01f, 0.5f) * 0.32f);
            }
            // the music box: the chord's notes an octave up, on the second and third beats, a little tune over them
            int[] pattern = c % 2 == 0 ? new[] { 0, 1, 2, 1, 2, 0 } : new[] { 2, 1, 0, 1, 0, 2 };
            for (int k = 0; k < 4; k++)
            {
                int barIndex = k / 2, beatIndex = 1 + k % 2;
                int tone = tones[pattern[(k + c) % pattern.Length]] + 12;
                float f = Hz(tone);
                int start = at + (int)((barIndex * bar + beatIndex * beat) * Sr);
                Add(start, (int)(1.4f * Sr), t => Bell(t, f, 0.35f) * 0.16f);
            }
            // and a high answer at the end of every fourth bar
            if (c % 2 == 1)
            {
                float f = Hz(tones[2] + 24);
                Add(at + (int)((bar + 2.5f * beat) * Sr), (int)(1.2f * Sr), t => Bell(t, f, 0.3f) * 0.07f);
            }
        }
        return s;
    }
}
