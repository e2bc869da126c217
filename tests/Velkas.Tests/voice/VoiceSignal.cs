namespace Velkas.Tests.Voice;

/// <summary>Comparing what was said with what was heard: resampling and the best normalised correlation over lags.</summary>
internal static class VoiceSignal
{
    public static float[] resample(float[] input, int from, int to)
    {
        var output = new float[(int)((long)input.Length * to / from)];
        for (int i = 0; i < output.Length; i++)
        {
            double x = (double)i * from / to;
            int j = (int)x;
            double f = x - j;
            float a = input[Math.Min(j, input.Length - 1)], b = input[Math.Min(j + 1, input.Length - 1)];
            output[i] = (float)(a + (b - a) * f);
        }
        return output;
    }

    /// <summary>The lag (in samples of <paramref name="heard"/>) at which the source correlates best, and that correlation.</summary>
    public static (double correlation, int lag) bestCorrelation(float[] source, float[] heard, int maxLag)
    {
        // a coarse search first, then the best neighbourhood sample by sample
        int best = 0;
        double bestValue = double.MinValue;
        for (int lag = 0; lag <= maxLag; lag += 8)
        {
            double c = correlation(source, heard, lag);
            if (c > bestValue) (bestValue, best) = (c, lag);
        }
        int centre = best;
        for (int lag = Math.Max(0, centre - 8); lag <= centre + 8; lag++)
        {
            double c = correlation(source, heard, lag);
            if (c > bestValue) (bestValue, best) = (c, lag);
        }
        return (bestValue, best);
    }

    private static double correlation(float[] source, float[] heard, int lag)
    {
        int n = Math.Min(source.Length, heard.Length - lag);
        if (n <= 0) return double.MinValue;
        // the first and last 40 ms of the utterance are left out: the codec fades in there
        int skip = Math.Min(n / 10, 1920);
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = skip; i < n - skip; i++)
        {
            double x = source[i], y = heard[i + lag];
            sxy += x * y;
            sxx += x * x;
            syy += y * y;
        }
        return sxx <= 0 || syy <= 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }
}
