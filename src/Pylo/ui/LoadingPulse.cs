namespace Pylo;

/// <summary>Pulses a row of dots one after another, on real time so a paused game still shows it.</summary>
public class LoadingPulse : Component
{
    public Image[] dots = Array.Empty<Image>();
    /// <summary>Seconds for one wave across the row.</summary>
    public float period = 0.9f;

    protected override void Update()
    {
        float t = Time.UnscaledTime / period;
        for (int i = 0; i < dots.Length; i++)
        {
            float phase = (t - i / (float)dots.Length) % 1f;
            if (phase < 0) phase += 1f;
            float k = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
            dots[i].Transform.LocalScale = new Vector3(0.7f + 0.5f * k, 0.7f + 0.5f * k, 1);
            dots[i].Color = dots[i].Color.WithAlpha(0.35f + 0.65f * k);
        }
    }
}
