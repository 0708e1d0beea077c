using Pylo.Platform.Tweens;

namespace Pylo;

/// <summary>A block: the perfect-placement flash, and hiding a cut-off piece once out of view.</summary>
public class Cube : Component
{
    public MeshRenderer r = null!;
    public GameObject stackEffect = null!;

    protected override void Awake() => stackEffect.SetActive(false);

    protected override void OnEnable()
    {
        StopAllRoutines();
        var s = stackEffect.Transform.LocalScale;
        stackEffect.Transform.LocalScale = new Vector3(0, s.Y, 0);
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        stackEffect.SetActive(false);
    }

    public void CheckFallingObject() => StartRoutine(FallingCheck());

    IEnumerator FallingCheck()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!r.IsVisible)
            {
                GameObject.SetActive(false);
                yield break;
            }
        }
    }

    /// <summary>
    /// The flash grows a little wider than the block on both axes and shrinks back while it fades;
    /// with reduced motion it only glows faintly and fades, without growing.
    /// </summary>
    public void DOStackEffect(float scale)
    {
        stackEffect.SetActive(true);
        var mat = stackEffect.GetComponent<MeshRenderer>()!.Material;
        mat.SetColor("_Color", new Color(1, 1, 1, BF_Motion.IsReduced ? 0.35f : 1f));
        mat.DOColor(new Color(1, 1, 1, 0), "_Color", 0.6f);
        var block = Transform.LocalScale;
        if (BF_Motion.IsReduced) scale = 0;
        stackEffect.Transform.DOScaleX(block.X + scale, 0.3f).SetLoops(2, LoopType.Yoyo);
        stackEffect.Transform.DOScaleZ(block.Z + scale, 0.3f).SetLoops(2, LoopType.Yoyo);
    }
}
