namespace Pylo;

/// <summary>A podium part that takes the top block's colour once, at its own opacity.</summary>
public class SetAlphaPodium : SetColorPodium
{
    public float alpha = 1.0f;

    protected override void Start() => Apply(alpha);
}
