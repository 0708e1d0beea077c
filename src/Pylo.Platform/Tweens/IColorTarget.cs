namespace Pylo.Platform.Tweens;

/// <summary>Something with one colour to animate (UI graphics: images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something drawn with a material (renderers), so colour animations can reach it.</summary>
public interface IMaterialTarget
{
    Rendering.Material? Material { get; }
}
