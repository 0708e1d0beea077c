using Pylo.Blueprints;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Gameplay;

/// <summary>Stands in for the in-game screen: records what the tower reports.</summary>
public sealed class RecordingUi : InGame_Ui
{
    public readonly List<(int score, float rx, float rz, bool perfect)> Scores = new();
    public int Falls, Restarts;
    public override void SetScore2(int score, float rateX, float rateZ, bool isPerfectStack) => Scores.Add((score, rateX, rateZ, isPerfectStack));
    public override void OnStackFall() => Falls++;
    public override void DoRestart() => Restarts++;
}

/// <summary>A headless scene with the tower, a camera and the game's sounds, on a seeded match.</summary>
public abstract class TowerTest : GameTest
{
    protected readonly GameManager Tower;
    protected readonly RecordingUi Ui;
    protected readonly AudioManager Audio;
    protected readonly Camera Cam;

    protected TowerTest()
    {
        TournamentPlatform.Current.BeginMatch(1234);
        Blocks.Register();
        Audio = Host.GetSystem<AudioManager>();
        Audio.Apply(SoundRig.Configuration);
        var camGo = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        Cam = camGo.AddComponent<Camera>();
        Cam.OrthographicSize = CameraRig.OrthographicSize;
        camGo.Transform.Rotation = CameraRig.ViewRotation;
        camGo.Transform.Position = CameraRig.TowerFocus - camGo.Transform.Forward * 40f;
        Ui = new GameObject("Ui").AddComponent<RecordingUi>();
        Host.World.BeginBuild();
        Tower = TowerBlueprint.Build(Cam);
        Host.World.EndBuild();
        Tower.SetCameraPosition();
    }

    protected GameObject Top => Tower.lastCube;
    protected GameObject Sliding => Tower.go!;

    /// <summary>Whether the sliding block moves along X (blocks 0, 2, ...) rather than Z.</summary>
    protected bool SlidesAlongX => Tower.SpawnedCount % 2 == 1;

    /// <summary>Stops the sliding block at <paramref name="offset"/> from the top block on its axis.</summary>
    protected void StopAt(float offset)
    {
        var top = Top.Transform.Position;
        bool alongX = SlidesAlongX;
        var p = Sliding.Transform.Position;
        Sliding.Transform.Position = alongX ? new Vector3(top.X + offset, p.Y, top.Z) : new Vector3(top.X, p.Y, top.Z + offset);
        Tower.StopSlideHere();
    }

    /// <summary>Starts the tower and, for Z, places block 0 perfectly so block 1 slides along Z.</summary>
    protected void SlideAlong(char axis)
    {
        Tower.DoStart();
        if (axis == 'Z') { StopAt(0f); Host.Step(); }
        Assert.Equal(axis == 'X', SlidesAlongX);
    }

    /// <summary>The component of <paramref name="v"/> on the given axis, and the one across it.</summary>
    protected static (float On, float Across) Split(Vector3 v, char axis) => axis == 'X' ? (v.X, v.Z) : (v.Z, v.X);

    protected int PlayedCount(string group) => Audio.VoicesOfGroup(group).Count;

    protected List<GameObject> Pieces => Tower.spawnParent.Transform.Children
        .Select(c => c.GameObject).Where(g => g.Name == "fallingCube" && !g.IsDestroyed).ToList();
}
