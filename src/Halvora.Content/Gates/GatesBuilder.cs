using Halvora.Content.Interface;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Gates;

/// <summary>The gates' rewards: for now the frenzy multiplier on the run coordinator, with its HUD meter.</summary>
public static class GatesBuilder
{
    public sealed class Handles
    {
        public required FrenzyManager Frenzy { get; init; }
    }

    /// <param name="coordinator">the run coordinator's object; the frenzy is one of its own collaborators</param>
    /// <param name="hud">the HUD the meter is shown in</param>
    public static Handles Build(SceneObject coordinator, CanvasGroup hud)
    {
        var frenzy = coordinator.AddComponent<FrenzyManager>();
        var view = HudWidgets.Frenzy(hud.Transform);
        frenzy.effectX2 = view.BarX2;
        frenzy.effectX3 = view.BarX3;
        frenzy.valueText = view.Label;
        return new Handles { Frenzy = frenzy };
    }
}
