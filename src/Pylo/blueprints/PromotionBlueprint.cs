using CorvelGames;

namespace Pylo.Blueprints;

/// <summary>
/// The promotion panel: two slots side by side (the list request asks the server for two apps),
/// each a 256 × 256 rounded icon (a placeholder until its icon arrives) with the app's name
/// below, and a notice line beneath them for a link that cannot be opened, under an object that
/// carries the <see cref="CrossPromotion"/> component. The slots' root stays hidden until the
/// server allows it.
/// </summary>
public static class PromotionBlueprint
{
    public const int Slots = 2;
    public const float Gap = 56f, LabelHeight = 80f, CornerRadius = 44f;
    static readonly float Icon = PromotionAppButton.IconSize;

    /// <summary>The panel's size in reference units (centred on its anchored position).</summary>
    public static Vector2 Size => new(Slots * Icon + (Slots - 1) * Gap, Icon + 16 + LabelHeight);

    static readonly Lazy<Texture> Placeholder = new(() =>
    {
        const int S = PromotionAppButton.IconSize;
        var tex = new Texture(S, S) { Name = "promotion_placeholder" };
        var top = Color.FromHex("#3A4670");
        var bottom = Color.FromHex("#2A3458");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f - S / 2f) / S, dy = (y + 0.5f - S / 2f) / S;
                var c = Color.Lerp(top, bottom, y / (S - 1f));
                float ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 0.16f);
                if (ring < 0.025f) c = Color.Lerp(c, Color.FromHex("#5B6A9E"), Math.Clamp((0.025f - ring) * 200f, 0, 1));
                tex.SetPixel(x, y, c);
            }
        PromotionAppButton.RoundCorners(tex, CornerRadius);
        return tex;
    });

    /// <summary>Builds the panel as a child of <paramref name="parent"/>, centred on it; position it through the returned component's transform.</summary>
    public static CrossPromotion BuildPanel(GameObject parent, bool randomSpread = true)
    {
        var panel = HudKit.Rect("PromotionPanel", parent.Transform, HudKit.Centre, Vector2.Zero, Size);
        var root = HudKit.Stretch("PromotionAppRoot", panel);
        // Components are made with their references set, so their creation hooks find them wherever this is built.
        var promotion = new CrossPromotion { promotionAppRoot = root.GameObject, isRandomSpread = randomSpread };
        // Built first, moved over the slots at the end; the slots need it as they are made.
        var noticePanel = HudKit.Panel("Notice_CannotOpen", root, HudKit.Centre, new Vector2(0, 24), new Vector2(Size.X + 120, 150), UiKit.Muted, 40f);
        noticePanel.Color = noticePanel.Color.WithAlpha(0.94f);
        var noticeLabel = HudKit.Label("Text", noticePanel.RectTransform, HudKit.Centre, Vector2.Zero, new Vector2(Size.X + 80, 130), 34f, HudKit.Ink, bold: false, shadow: 0);
        noticeLabel.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var notice = (PromotionNotice)noticePanel.GameObject.AddComponent(new PromotionNotice { label = noticeLabel });
        noticePanel.GameObject.SetActive(false);
        float left = -Size.X / 2 + Icon / 2;
        for (int i = 0; i < Slots; i++)
        {
            var slot = HudKit.Rect($"PromotionApp_{i}", root, HudKit.Centre, new Vector2(left + i * (Icon + Gap), 0), Size with { X = Icon });
            var icon = HudKit.Rect("Icon", slot, HudKit.Top, new Vector2(0, -Icon / 2), new Vector2(Icon, Icon)).GameObject.AddComponent<RawImage>();
            icon.Texture = Placeholder.Value;
            icon.RaycastTarget = true;
            var label = HudKit.Label("Text_AppName", slot, HudKit.Bottom, new Vector2(0, LabelHeight / 2), new Vector2(Icon + Gap - 8, LabelHeight),
                38f, HudKit.Ink, bold: true, shadow: 0.3f);
            label.Value = "";
            label.HorizontalOverflow = HorizontalWrapMode.Wrap;
            label.VerticalOverflow = VerticalWrapMode.Truncate;
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = icon;
            var cb = ColorBlock.Default;
            cb.PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
            button.Colors = cb;
            var slotButton = new PromotionAppButton { iconImage = icon, appNameLabel = label, button = button, cornerRadius = CornerRadius, notice = notice };
            slot.GameObject.AddComponent(slotButton);
            promotion.promotionAppButtons.Add(slotButton);
        }
        noticePanel.RectTransform.SetAsLastSibling(); // drawn over the slots
        panel.GameObject.AddComponent(promotion);
        return promotion;
    }
}
