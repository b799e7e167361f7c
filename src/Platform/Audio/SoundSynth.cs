namespace Tiltstrike.Platform.Audio;

/// <summary>
/// The game's sound effects, made from oscillators, filtered noise and envelopes. Each effect has its own
/// fixed seed, so it sounds the same on every run.
/// </summary>
internal static class SoundSynth
{
    public static float[]? Make(string name, int rate) => name switch
    {
        SoundLibrary.Laser => Normalise(Laser(rate)),
        SoundLibrary.Heavy => Normalise(Heavy(rate)),
        SoundLibrary.Explosion => Normalise(Explosion(rate)),
        SoundLibrary.Impact => Normalise(Impact(rate)),
        SoundLibrary.Click => Normalise(Click(rate)),
        SoundLibrary.Alarm => Normalise(Alarm(rate)),
        SoundLibrary.Hit => Normalise(Hit(rate)),
        SoundLibrary.Kill => Normalise(Kill(rate)),
        _ => null,
    };

    /// <summary>A bright zap falling fast in pitch, two voices a little apart for body.</summary>
    private static float[] Laser(int rate)
    {
        float[] s = new float[(int)(0.22f * rate)];
        double phaseA = 0;
        double phaseB = 0;
        float smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float f = 1500f * MathF.Exp(-t * 16f) + 240f;
            phaseA += f / rate;
            phaseB += f * 1.013 / rate;
            float wave = 0.55f * Square(phaseA) + 0.45f * Saw(phaseB);
            smooth += (wave - smooth) * 0.35f;
            s[i] = smooth * Envelope(t, 0.003f, 0.07f);
        }
        return s;
    }

    /// <summary>A deep, saturated boom with a sub tone and a burst of noise at the start.</summary>
    private static float[] Heavy(int rate)
    {
        var random = new Random(2);
        float[] s = new float[(int)(0.55f * rate)];
        double phase = 0;
        float noise = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float f = 520f * MathF.Exp(-t * 7f) + 70f;
            phase += f / rate;
            noise += (random.NextSingle() * 2f - 1f - noise) * 0.2f;
            float body = 0.6f * Saw(phase) + 0.5f * MathF.Sin((float)(phase * Math.PI));
            float crack = t < 0.08f ? noise * (1f - t / 0.08f) * 1.4f : 0f;
            s[i] = MathF.Tanh(2f * (body * Envelope(t, 0.004f, 0.18f) + crack));
        }
        return s;
    }

    /// <summary>Rumbling noise whose brightness dies away, a falling thump beneath and crackle early on.</summary>
    private static float[] Explosion(int rate)
    {
        var random = new Random(3);
        float[] s = new float[(int)(1.6f * rate)];
        float low = 0f;
        float lower = 0f;
        double thump = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float cutoff = 2600f * MathF.Exp(-t * 3.2f) + 160f;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
            low += (random.NextSingle() * 2f - 1f - low) * a;
            lower += (low - lower) * a;
            thump += (55f * MathF.Exp(-t * 1.5f) + 30f) / rate;
            float boom = MathF.Sin((float)(thump * 2 * Math.PI)) * MathF.Exp(-t / 0.3f);
            float crackle = t < 0.6f && random.NextSingle() < 0.002f ? (random.NextSingle() * 2f - 1f) * (1f - t / 0.6f) : 0f;
            s[i] = MathF.Tanh(1.8f * (lower * 2.2f * Envelope(t, 0.005f, 0.45f) + boom * 0.9f + crackle));
        }
        return s;
    }

    /// <summary>A short knock: band-limited noise, a low thud and a faint metallic ring.</summary>
    private static float[] Impact(int rate)
    {
        var random = new Random(4);
        float[] s = new float[(int)(0.25f * rate)];
        float bright = 0f;
        float dull = 0f;
        double thud = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = random.NextSingle() * 2f - 1f;
            bright += (n - bright) * 0.35f;
            dull += (n - dull) * 0.08f;
            float band = (bright - dull) * MathF.Exp(-t / 0.04f);
            thud += (160f * MathF.Exp(-t * 6f) + 90f) / rate;
            float body = MathF.Sin((float)(thud * 2 * Math.PI)) * MathF.Exp(-t / 0.07f);
            float ring = MathF.Sin(2f * MathF.PI * 1250f * t) * MathF.Exp(-t / 0.05f) * 0.25f;
            s[i] = band * 1.3f + body + ring;
        }
        return s;
    }

    /// <summary>A crisp tick for the HUD.</summary>
    private static float[] Click(int rate)
    {
        float[] s = new float[(int)(0.06f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float tone = MathF.Sin(2f * MathF.PI * 1800f * t) + 0.35f * MathF.Sin(2f * MathF.PI * 3600f * t);
            s[i] = tone * Envelope(t, 0.001f, 0.012f);
        }
        return s;
    }

    /// <summary>Two tones taking turns, the warning when the ship is hit hard.</summary>
    private static float[] Alarm(int rate)
    {
        const float beep = 0.15f;
        float[] s = new float[(int)(0.9f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            int index = (int)(t / beep);
            float local = t - index * beep;
            float f = index % 2 == 0 ? 880f : 660f;
            float tone = MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 3f * f * t);
            float gate = MathF.Min(1f, MathF.Min(local / 0.005f, (beep - local) / 0.005f));
            s[i] = tone * gate * 0.8f;
        }
        return s;
    }

    /// <summary>A short metallic tick: a shot of the player's landed.</summary>
    private static float[] Hit(int rate)
    {
        float[] s = new float[(int)(0.08f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float tone = MathF.Sin(2f * MathF.PI * 2600f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 3900f * t + 1f);
            s[i] = tone * Envelope(t, 0.001f, 0.018f);
        }
        return s;
    }

    /// <summary>Two rising notes: a target destroyed.</summary>
    private static float[] Kill(int rate)
    {
        const float note = 0.09f;
        float[] s = new float[(int)(0.32f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            bool second = t >= note;
            float local = second ? t - note : t;
            float f = second ? 1320f : 990f;
            float tone = MathF.Sin(2f * MathF.PI * f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 2f * f * t);
            s[i] = tone * Envelope(local, 0.003f, second ? 0.08f : 0.04f) * (second ? 1f : 0.8f);
        }
        return s;
    }

    /// <summary>A quick linear rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;

    private static float Saw(double phase) => (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);

    /// <summary>Scales to a peak of 0.9 and fades the last few milliseconds, so no clip ends in a click.</summary>
    private static float[] Normalise(float[] samples)
    {
        float peak = 0f;
        foreach (float v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float gain = peak > 0f ? 0.9f / peak : 0f;
        int fade = Math.Min(samples.Length, 220);
        for (int i = 0; i < samples.Length; i++)
        {
            float tail = i >= samples.Length - fade ? (samples.Length - 1 - i) / (float)fade : 1f;
            samples[i] *= gain * tail;
        }
        return samples;
    }
}
