using Pylo.Platform.Physics;
using Pylo.Platform.Tweens;

namespace Pylo;

public partial class GameManager
{
    /// <summary>Places the block where its slide stopped: perfect snap, cut, or miss.</summary>
    void DOSize()
    {
        if (isGameOver || go == null || canvasManager == null) return;
        var top = lastCube.Transform;
        var o = go.Transform.Position - top.Position;
        perfectStack = false;

        float onAxis = Count % 2 == 1 ? MathF.Abs(o.X) : MathF.Abs(o.Z);
        if (onAxis < perfectStackSensibility)
        {
            perfectStack = true;
            go.Transform.Position = new Vector3(top.Position.X, go.Transform.Position.Y, top.Position.Z);
            o = go.Transform.Position - top.Position;
            perfectStackSoundCount = perfectStackSoundCount >= 29 ? 1 : perfectStackSoundCount + 1;
        }
        else
        {
            perfectStackSoundCount = 0;
        }

        var scale = go.Transform.LocalScale;
        if (MathF.Abs(o.Z) > scale.Z || MathF.Abs(o.X) > scale.X)
        {
            isGameOver = true;
            endStep = Step;
            StopRoutine(_routine);
            _routine = null;
            go.AddComponent<Rigidbody>();
            canvasManager.OnStackFall();
            ResetPitch();
            BF_Sound.Instance.PlayEffect(Pylo_Enum.eSoundType.fail.ToString());
            return;
        }

        var S = scale;
        var newScale = top.LocalScale - new Vector3(MathF.Abs(o.X), 0, MathF.Abs(o.Z));
        go.Transform.LocalScale = newScale;
        go.Transform.Position = top.Position + new Vector3(o.X / 2, scaleY, o.Z / 2);
        lastCube = go;
        lastScaleXRate = newScale.X / S.X;
        lastScaleZRate = newScale.Z / S.Z;

        float c = MathF.Max(BaseDuration(Count), LIMIT_BLOCK_SPEED);
        var cam = Camera.Main;
        if (cam != null) sequence = cam.Transform.DOMoveY(initCameraPosition.Y + lastCube.Transform.Position.Y, c);

        if (perfectStack)
        {
            BF_Sound.Instance.PlayEffect(perfectStackSoundCount.ToString("00"));
            lastCube.GetComponent<Cube>()?.DOStackEffect(audioSource?.Pitch ?? 1f);
            return;
        }

        var t = lastCube.Transform;
        var piece = TakeCutPiece();
        if (Count % 2 == 1)
        {
            piece.Transform.LocalScale = new Vector3(MathF.Abs(o.X), t.LocalScale.Y, t.LocalScale.Z);
            piece.Transform.Position = t.Position + new Vector3(Sign(o.X) * S.X / 2, 0, 0);
        }
        else
        {
            piece.Transform.LocalScale = new Vector3(t.LocalScale.X, t.LocalScale.Y, MathF.Abs(o.Z));
            piece.Transform.Position = t.Position + new Vector3(0, 0, Sign(o.Z) * S.Z / 2);
        }
        if (piece.ActiveSelf) piece.AddComponent<Rigidbody>();
        else piece.SetActive(true); // its body comes back at rest where the piece now is
        SetBlockColor(piece, GetBlockColor(lastCube));
        piece.GetComponent<Cube>()?.CheckFallingObject();

        ResetPitch();
        BF_Sound.Instance.PlayEffect(Pylo_Enum.eSoundType.cut.ToString());
    }

    static float Sign(float v) => v >= 0 ? 1f : -1f;
}
