/*
 * Synthesises mono 16-bit clips, choosing a recipe by words in the name. Make cuts the name to its
 * last path segment, seeds a random generator with that key's hash and runs the first matching
 * recipe on a fresh Wave. The recipes add samples into the Wave's one float buffer, so notes can
 * overlap, and ToPcm then limits the peak and converts to shorts. Make and Wave share the
 * generator, so adding or reordering random draws changes the sounds that use them.
 */
namespace Ludo.Platform.Media;

/// <summary>
/// Makes short sounds in code for clips no file supplies, chosen by words in the name ("click",
/// "dice_roll", "kill", "goal", "coin_added", ...). The same name always gives the same sound.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A sound for any name; unknown names get a soft blip pitched by the name.</summary>
    public static AudioClip Make(string name)
    {
        var key = (name ?? "").ToLowerInvariant();
        var slash = key.LastIndexOf('/');
        // Names that differ only before the last slash get the same samples, though each clip
        // keeps its full name.
        if (slash >= 0) key = key[(slash + 1)..];
        var rng = new Random((int)Hash(key));
        var w = new Wave(rng);
        // The first match wins and words match anywhere in the key, so branch order matters:
        // "btn_back" gets the two falling notes of "back", not the button click further down.
        if (Has(key, "matching_loop", "loop", "waiting")) w.Pulse(1.0f, 330, 0.25f);
        else if (Has(key, "dice", "roll")) w.Rattle(0.55f, 9);
        else if (Has(key, "full_length_spin", "spin", "wheel")) w.Ticks(1.6f, 18);
        else if (Has(key, "kill", "cut", "capture")) w.Sweep(0.35f, 900, 140, 0.6f, square: true);
        else if (Has(key, "goal", "new_level", "level", "upgrade", "card_found", "win", "reward")) w.Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.6f);
        else if (Has(key, "cheer", "firework", "applause")) w.Crowd(key.Contains("firework") ? 1.0f : 1.3f);
        else if (Has(key, "coin", "gem", "collect", "gold")) w.Arpeggio([987.77f, 1318.5f], 0.07f, 0.45f, bell: true);
        else if (Has(key, "swoosh", "whoosh", "slide")) w.Swoosh(0.32f);
        else if (Has(key, "undo", "back")) w.Arpeggio([659.25f, 493.88f], 0.08f, 0.45f);
        else if (Has(key, "turn", "notif", "invite", "online", "alert")) w.Arpeggio([880f, 1174.7f], 0.11f, 0.4f, bell: true);
        else if (Has(key, "step", "token", "move", "hop")) w.Pluck(0.07f, 620 + rng.Next(0, 40));
        else if (Has(key, "open_box", "vault_open", "open", "chest", "mystery", "card_pop", "pop", "arrange")) w.Pop(0.16f, 420);
        else if (Has(key, "click", "btn", "button", "checkbox", "tap", "toggle")) w.Click(0.035f, 1400);
        else w.Pluck(0.1f, 380 + (Hash(key) % 500));
        return AudioClip.FromPcm(name ?? "", w.ToPcm(), SampleRate, 1, synthesised: true);
    }

    static bool Has(string key, params string[] words) => words.Any(key.Contains);

    /// <summary>
    /// FNV-1a over the characters, relying on uint overflow to wrap. string.GetHashCode would not
    /// do, as it differs between runs and the sounds would change with it.
    /// </summary>
    static uint Hash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    sealed class Wave(Random rng)
    {
        readonly List<float> _s = [];

        void Ensure(int count)
        {
            while (_s.Count < count) _s.Add(0);
        }

        /// <summary>
        /// Mixes into what is already there; Ensure first pads with silence, so a recipe may write
        /// past the end or leave gaps between notes.
        /// </summary>
        void Add(int at, float value)
        {
            Ensure(at + 1);
            _s[at] += value;
        }

        static int N(float seconds) => (int)(seconds * SampleRate);

        public void Click(float seconds, float freq)
        {
            var n = N(seconds);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                var env = MathF.Exp(-t * 140);
                Add(i, 0.7f * env * MathF.Sin(2 * MathF.PI * freq * t) + 0.15f * env * (float)(rng.NextDouble() * 2 - 1));
            }
        }

        public void Pluck(float seconds, float freq, int at = 0, float gain = 0.6f)
        {
            var n = N(seconds);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                // The ramp over the first 40 samples, about 2 ms, starts the note from zero so
                // that its onset doesn't click.
                var env = MathF.Exp(-t * 45) * Math.Min(1, i / 40f);
                Add(at + i, gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(4 * MathF.PI * freq * t)));
            }
        }

        public void Pop(float seconds, float freq)
        {
            var n = N(seconds);
            var phase = 0f;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                var f = freq * (1 + 2.5f * MathF.Exp(-t * 40));
                // Phase is summed sample by sample because the pitch falls from 3.5 times freq
                // towards freq; multiplying a changing f by t would bend the pitch wrongly.
                phase += 2 * MathF.PI * f / SampleRate;
                Add(i, 0.65f * MathF.Exp(-t * 22) * MathF.Sin(phase));
            }
        }

        public void Sweep(float seconds, float from, float to, float gain, bool square = false)
        {
            var n = N(seconds);
            var phase = 0f;
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / n;
                // Moves by equal ratios in equal times: 900 to 140 passes about 355 Hz halfway,
                // not 520. Both ends must be above zero.
                var f = from * MathF.Pow(to / from, u);
                phase += 2 * MathF.PI * f / SampleRate;
                var v = MathF.Sin(phase);
                if (square) v = MathF.Sign(v) * 0.6f + v * 0.4f;
                Add(i, gain * (1 - u) * Math.Min(1, i / 60f) * v);
            }
        }

        public void Arpeggio(float[] notes, float noteSeconds, float gain, bool bell = false)
        {
            for (var k = 0; k < notes.Length; k++)
            {
                var at = N(noteSeconds * k);
                // Each note runs 0.6 of a step into the next and the last rings for 3.5 steps, so
                // four notes at 0.09 s last 0.27 + 0.315 = 0.585 s.
                var len = N(noteSeconds * (k == notes.Length - 1 ? 3.5f : 1.6f));
                for (var i = 0; i < len; i++)
                {
                    var t = (float)i / SampleRate;
                    var env = MathF.Exp(-t * (bell ? 9 : 6)) * Math.Min(1, i / 50f);
                    var v = MathF.Sin(2 * MathF.PI * notes[k] * t);
                    if (bell) v += 0.4f * MathF.Sin(2 * MathF.PI * notes[k] * 2.76f * t) * MathF.Exp(-t * 20);
                    else v += 0.25f * MathF.Sin(2 * MathF.PI * notes[k] * 2 * t);
                    Add(at + i, gain * env * v);
                }
            }
        }

        public void Rattle(float seconds, int hits)
        {
            for (var h = 0; h < hits; h++)
            {
                // Jitter of up to 20 ms breaks the even spacing; nine hits in 0.55 s are 61 ms
                // apart, so they still come in order.
                var at = N(seconds * h / hits + (float)rng.NextDouble() * 0.02f);
                var len = N(0.03f);
                var tone = 1800 + rng.Next(0, 1400);
                for (var i = 0; i < len; i++)
                {
                    var t = (float)i / SampleRate;
                    var env = MathF.Exp(-t * 160) * (1 - 0.5f * h / hits);
                    Add(at + i, 0.55f * env * ((float)(rng.NextDouble() * 2 - 1) * 0.7f + 0.5f * MathF.Sin(2 * MathF.PI * tone * t)));
                }
            }
        }

        public void Ticks(float seconds, int count)
        {
            var t0 = 0f;
            for (var k = 0; k < count && t0 < seconds; k++)
            {
                Pluck(0.025f, 2200, N(t0), 0.45f);
                // The gap grows with the square of k / count, from 40 ms to about 147 ms, like a
                // wheel slowing down. The cast stops the integer division giving 0.
                t0 += 0.04f + 0.12f * k / count * (k / (float)count);
            }
        }

        public void Swoosh(float seconds)
        {
            var n = N(seconds);
            var low = 0f;
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / n;
                var cut = 0.05f + 0.5f * MathF.Sin(MathF.PI * u);
                // A one-pole low-pass: low moves by the share cut towards each new noise value.
                // The share rises from 0.05 to 0.55 and back, so the noise is brightest midway.
                low += cut * ((float)(rng.NextDouble() * 2 - 1) - low);
                Add(i, 0.8f * MathF.Sin(MathF.PI * u) * low);
            }
        }

        public void Crowd(float seconds)
        {
            var n = N(seconds);
            var low = 0f;
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / n;
                low += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - low);
                var env = Math.Min(1, u * 8) * (1 - u);
                Add(i, 0.5f * env * low);
            }
            // The latest start leaves room for a whole pluck, so the claps don't lengthen the
            // clip; Max keeps the random range valid when the clip is shorter than one pluck.
            for (var k = 0; k < 14; k++) Pluck(0.05f, 1500 + rng.Next(0, 1500), rng.Next(0, Math.Max(1, n - N(0.05f))), 0.2f);
        }

        public void Pulse(float seconds, float freq, float gain)
        {
            // A whole number of cycles so the loop joins without a click.
            var n = N(seconds);
            var cycles = MathF.Round(freq * seconds);
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / n;
                // Two whole swells, between 0.2 and 1, so the loudness also meets where the loop
                // joins.
                var beat = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 2 * u);
                Add(i, gain * beat * MathF.Sin(2 * MathF.PI * cycles * u));
            }
        }

        public short[] ToPcm()
        {
            var peak = _s.Count == 0 ? 0 : _s.Max(MathF.Abs);
            // Only loud sounds are scaled: a peak of 1.9 is halved to 0.95, while quieter ones
            // keep their level.
            var scale = peak > 0.95f ? 0.95f / peak : 1f;
            var pcm = new short[_s.Count];
            for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(_s[i] * scale * short.MaxValue, short.MinValue, short.MaxValue);
            return pcm;
        }
    }
}
