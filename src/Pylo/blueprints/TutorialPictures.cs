namespace Pylo.Blueprints;

/// <summary>
/// Renders the tutorial pictures with the real tower in a window: page 0 a block sliding above the
/// tower with a tap hint, page 1 a perfect placement's flash with a cut piece falling away.
/// Run: <c>xvfb-run -a dotnet run --project src/Pylo -- --tutorial-pictures src/Pylo/resources/Ui</c>.
/// </summary>
public static class TutorialPictures
{
    public static int Make(string folder)
    {
        Directory.CreateDirectory(folder);
        using var host = new WindowHost("Pylo tutorial pictures");
        GameBlueprints.RegisterAll();
        GameManager gm = null!;
        // Built as a scene, so the tower's hooks run once every field is set.
        Scenes.Register("TutorialPictures", _ =>
        {
            EngineObject.Instantiate(ResourceStore.LoadTemplate(SoundRig.Path)!);
            var rig = EngineObject.Instantiate(ResourceStore.LoadTemplate(CameraRig.Path)!);
            var cams = rig.GetComponent<CameraManager>()!;
            gm = TowerBlueprint.Build(cams.SwitchCamera(false));
        });
        Scenes.Load("TutorialPictures");
        GameObject? hint = null;
        string p0 = Path.GetFullPath(Path.Combine(folder, "tutorial_0.png"));
        string p1 = Path.GetFullPath(Path.Combine(folder, "tutorial_1.png"));
        host.Run(400, frame =>
        {
            switch (frame)
            {
                case 10: gm.DoStart(); break;
                case 60: case 100: case 150: gm.TouchButtonEvent(true); break;
                case 170: hint = Hint(); break;
                case 195: host.RequestScreenshot(p0); break;
                case 200: EngineObject.Destroy(hint!); break;
                case 236: gm.TouchButtonEvent(true); break; // off centre: a piece is cut off
                case 262:
                    // Move the sliding block over the one below: the tap lands a perfect placement.
                    var top = gm.lastCube.Transform.Position;
                    var block = gm.go!.Transform;
                    block.Position = new Vector3(top.X, block.Position.Y, top.Z);
                    gm.TouchButtonEvent(true);
                    break;
                case 272: host.RequestScreenshot(p1); break;
                case 280: host.Quit(0); break;
            }
        });
        return File.Exists(p0) && File.Exists(p1) ? 0 : 1;
    }

    /// <summary>A pointer ring over the sliding block's path, the "tap now" hint.</summary>
    static GameObject Hint()
    {
        var root = new GameObject("Hint", new RectTransform());
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpace;
        var ring = UiKit.Rect("Ring", root.Transform, new Vector2(0, -330), new Vector2(220, 220));
        UiKit.Fill(ring.GameObject, Color.White.WithAlpha(0.9f), raycast: false).Texture = RingTexture(128, 0.38f, 0.5f);
        var dot = UiKit.Rect("Dot", root.Transform, new Vector2(0, -330), new Vector2(70, 70));
        UiKit.Fill(dot.GameObject, Color.White, raycast: false).Texture = RingTexture(64, 0f, 0.5f);
        return root;
    }

    static Texture RingTexture(int size, float inner, float outer)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((outer - r) * size, 0, 1) * Math.Clamp((r - inner) * size, 0, 1);
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.Apply();
        return t;
    }
}
