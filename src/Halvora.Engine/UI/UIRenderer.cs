using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>
/// The UI's draw entry: the desktop host calls <see cref="DrawAll"/> once per frame after the 3D scene,
/// inside its drawing block, with raylib's default screen projection. Lays the canvases out again
/// (the frame's hooks may have changed them) and draws them in order.
/// </summary>
public static class UIRenderer
{
    private static int _frames;

    public static void DrawAll()
    {
        UISystem.UpdateLayout();
        var entries = UISystem.Entries;
        if (entries.Count == 0)
        {
            return;
        }
        UIBatch.Begin();
        // From the second frame on, so that the first title frame waits only for what it shows.
        if (_frames++ > 0 && UIBatch.WarmUpPending)
        {
            UIBatch.WarmUp();
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var r = e.Rect;
            if (r._alpha <= 0f)
            {
                continue;
            }
            UIBatch.SetClip(r._clipped, r._clip.Scaled(r._scale));
            if (!e.End)
            {
                if (r._graphic is { IsActiveAndEnabled: true } g)
                {
                    var tint = new Color(1f, 1f, 1f, r._alpha);
                    if (g._tintSource is { IsActiveAndEnabled: true } source)
                    {
                        tint *= source._tint;
                    }
                    g.Draw(r, tint);
                }
                continue;
            }
            if (r._scroll is { IsActiveAndEnabled: true } scroll)
            {
                UIBatch.DrawScrollBar(scroll, r);
            }
            if (r._selectable is { } sel && sel == UISystem.Focused && UISystem.FocusVisible && sel.IsInteractable())
            {
                UIBatch.DrawFocusRing(sel, r);
            }
        }
        UIBatch.End();
    }
}
