using Voxiderm.Engine;

namespace Voxiderm.Core
{
    /// <summary>Our click: a short, soft tick made of a decaying tone and a touch of noise.</summary>
    public static class ClickClip
    {
        public const int SampleRate = 44100;

        public static AudioClip Create()
        {
            int n = SampleRate * 45 / 1000;
            var s = new float[n];
            uint seed = 0x2545F491;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SampleRate;
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                float noise = (seed / (float)uint.MaxValue) * 2 - 1;
                float body = MathF.Sin(2 * MathF.PI * 1850 * t) * MathF.Exp(-t * 140) * 0.55f;
                float snap = noise * MathF.Exp(-t * 900) * 0.35f;
                float fadeIn = Math.Min(1, i / 40f);
                s[i] = (body + snap) * fadeIn;
            }
            return new AudioClip("click", s, SampleRate);
        }
    }
}
