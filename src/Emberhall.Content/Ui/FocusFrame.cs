using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// A gold outline around the focused control of its panel, so that keyboard and gamepad players see where they
/// are; hidden while the focus lies elsewhere or nowhere. Its parent must cover the whole canvas.
/// </summary>
public sealed class FocusFrame : Behaviour
{
    public Image? Frame;
    public float Outset = 6f;

    UiSystem? ui;
    Transform? panel;

    protected override void Awake()
    {
        ui = GameObject.World.GetSystem<UiSystem>();
        panel = Transform.Parent;
    }

    protected override void LateUpdate()
    {
        if (Frame == null || ui == null) return;
        var selected = ui.Selected;
        bool show = selected is { IsDestroyed: false, IsActiveAndEnabled: true } && panel != null && selected.Transform.IsChildOf(panel);
        Frame.Enabled = show;
        if (!show) return;
        float scale = ui.ScaleFor(this);
        var r = selected!.RectTransform.ScreenRect;
        var origin = panel!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Frame.RectTransform.Place(Vector2.Zero, new Vector2((r.X - origin.X) / scale - Outset, (r.Y - origin.Y) / scale - Outset),
            new Vector2(r.Width / scale + 2 * Outset, r.Height / scale + 2 * Outset));
    }
}
