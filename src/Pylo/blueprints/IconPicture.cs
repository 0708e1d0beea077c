namespace Pylo.Blueprints;

/// <summary>
/// Draws the application icon with the game's own renderer: a short tower of the real blocks on
/// the match's background, cropped square and scaled to <see cref="Size"/> pixels; a PNG, or an
/// .ico or .icns by the file's name (<see cref="IconFiles"/>). Needs a window (under a virtual
/// display: <c>xvfb-run -a Pylo make-icon pylo.png</c>).
/// </summary>
public static class IconPicture
{
    /// <summary>Width and height of the icon in pixels.</summary>
    public const int Size = 256;

    public static int Make(string file)
    {
        file = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var host = new WindowHost("Pylo icon", 540, 960, multisample: true);
        GameBlueprints.RegisterAll();
        GameManager gm = null!;
        Scenes.Register("IconPicture", _ =>
        {
            EngineObject.Instantiate(ResourceStore.LoadTemplate(SoundRig.Path)!);
            var rig = EngineObject.Instantiate(ResourceStore.LoadTemplate(CameraRig.Path)!);
            gm = TowerBlueprint.Build(rig.GetComponent<CameraManager>()!.SwitchCamera(false));
            new GameObject("IconUi").AddComponent<SilentScreen>();
        });
        Scenes.Load("IconPicture");
        gm.SetCameraPosition();
        host.FixedFrameDelta = 1f / 60f;
        host.Paced = false;
        Pylo.Platform.Rendering.Texture? shot = null;
        float[] offsets = { 0f, 0f, 0f, 0f, 0.3f, 0.25f, 0f, 0f, 0f, 0.2f, -0.15f, 0f, 0f, 0f };
        int code = host.Run(300, frame =>
        {
            if (frame == 5) gm.DoStart();
            for (int i = 0; i < offsets.Length; i++)
                if (frame == 10 + 8 * i) StagedPlacement.PlaceAt(gm, offsets[i]);
            if (frame == 10 + 8 * offsets.Length) { gm.SetGameOver(); EngineObject.Destroy(gm.go); }
            if (frame == 150) Paint(gm);
            if (frame == 200) { shot = host.CapturePicture(); host.Quit(0); }
        });
        if (shot == null) return code == 0 ? 1 : code;
        File.WriteAllBytes(file, IconFiles.Encode(file, SquareAroundTower(shot)));
        return 0;
    }

    // The tower draws its colours at random; the icon has the same ones every time.
    static void Paint(GameManager gm)
    {
        Pylo.Platform.Tweens.Tweens.Kill(gm.materialBackground);
        Pylo.Platform.Tweens.Tweens.Kill(gm.materialForeground);
        gm.materialBackground.SetColor("_Color", Color.FromHex("#1D2B53"));
        gm.materialBackground.SetColor("_Color2", Color.FromHex("#FFB38A"));
        gm.materialForeground.SetColor("_Color2", new Color(0, 0, 0, 0));
        var low = Color.FromHex("#FF7A59");
        var high = Color.FromHex("#FFD166");
        var blocks = gm.spawnParent.Transform.Children.Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("Cube_", StringComparison.Ordinal) || g.Name == "lastCubeClone").ToList();
        foreach (var piece in gm.spawnParent.Transform.Children.Where(c => c.GameObject.Name == "fallingCube")) piece.GameObject.SetActive(false);
        for (int i = 0; i < blocks.Count; i++)
            blocks[i].GetComponent<MeshRenderer>()?.Material.SetColor("_Color", Color.Lerp(low, high, i / (float)Math.Max(1, blocks.Count - 1)));
        GameObject.Find("CubeStart")?.GetComponent<MeshRenderer>()?.Material.SetColor("_Color", low);
        gm.podium.GetComponent<MeshRenderer>()?.Material.SetColor("_Color", Color.FromHex("#E2574C"));
    }


    /// <summary>A square of the picture around the tower's top, scaled down by area averaging.</summary>
    static Pylo.Platform.Rendering.Texture SquareAroundTower(Pylo.Platform.Rendering.Texture picture)
    {
        int side = picture.Width * 4 / 5, left = (picture.Width - side) / 2;
        int top = Math.Clamp(picture.Height / 5, 0, picture.Height - side);
        var icon = new Pylo.Platform.Rendering.Texture(Size, Size);
        var src = picture.Pixels;
        var dst = icon.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int x0 = left + x * side / Size, x1 = Math.Max(x0 + 1, left + (x + 1) * side / Size);
                int y0 = top + y * side / Size, y1 = Math.Max(y0 + 1, top + (y + 1) * side / Size);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * picture.Width + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; n++;
                    }
                int o = (y * Size + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = 255;
            }
        return icon;
    }

    sealed class SilentScreen : InGame_Ui
    {
        public override void SetScore2(int score, float rateX, float rateZ, bool isPerfectStack) { }
        public override void OnStackFall() { }
        public override void DoRestart() { }
    }
}
