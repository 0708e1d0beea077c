using Pylo.Platform.Physics;
using Pylo.Platform.Tweens;
using Pylo.Rules;

namespace Pylo;

public partial class GameManager
{
    /// <summary>Shows a placement the rules made: the snap's ring, or the cut-off piece, or the miss's fall.</summary>
    void IMatchEvents.Placed(in Placement placement)
    {
        if (go == null) return;
        perfectStack = placement.Landing == Landing.Perfect;
        go.Transform.Position = placement.Stopped;
        if (perfectStack) perfectStackSoundCount = perfectStackSoundCount >= 29 ? 1 : perfectStackSoundCount + 1;
        else perfectStackSoundCount = 0;

        if (placement.Landing == Landing.Miss)
        {
            go.AddComponent<Rigidbody>();
            ResetPitch();
            BF_Sound.Instance.PlayEffect(Pylo_Enum.eSoundType.fail.ToString());
            return;
        }

        go.Transform.LocalScale = placement.TopScale;
        go.Transform.Position = placement.TopPosition;
        lastCube = go;
        lastScaleXRate = placement.RateX;
        lastScaleZRate = placement.RateZ;

        float c = MathF.Max(BaseDuration(Rules.Tower.Count), LIMIT_BLOCK_SPEED);
        var cam = Camera.Main;
        if (cam != null) sequence = cam.Transform.DOMoveY(initCameraPosition.Y + lastCube.Transform.Position.Y, c);

        if (perfectStack)
        {
            BF_Sound.Instance.PlayEffect(perfectStackSoundCount.ToString("00"));
            lastCube.GetComponent<Cube>()?.DOStackEffect(audioSource?.Pitch ?? 1f);
            return;
        }

        var piece = TakeCutPiece();
        piece.Transform.LocalScale = placement.PieceScale;
        piece.Transform.Position = placement.PiecePosition;
        if (piece.ActiveSelf) piece.AddComponent<Rigidbody>();
        else piece.SetActive(true); // its body comes back at rest where the piece now is
        SetBlockColor(piece, GetBlockColor(lastCube));
        piece.GetComponent<Cube>()?.CheckFallingObject();

        ResetPitch();
        BF_Sound.Instance.PlayEffect(Pylo_Enum.eSoundType.cut.ToString());
    }

    /// <summary>A block missed: the tower is down until the screen rebuilds it (or the match is over).</summary>
    void IMatchEvents.Fell()
    {
        isGameOver = true;
        endStep = Rules.EndStep;
        canvasManager?.OnStackFall();
    }
}
