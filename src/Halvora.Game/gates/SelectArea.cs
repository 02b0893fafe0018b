using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// One side of a gate: shows a choice as large text or an icon, with a line saying what it does, on a
/// plane tinted by the choice's colour; the first ship into its trigger volume takes the choice. The
/// area keeps the roll it showed and applies that one.
/// </summary>
public sealed class SelectArea : Component
{

    public Selector selector = null!;

    public TextLabel text = null!;

    public TextLabel iconText = null!;

    /// <summary>Optional line under the value saying what the choice does.</summary>
    public TextLabel? caption;

    public MeshRenderer plane = null!;

    public Material grayMaterial = null!;
    public Material greenMaterial = null!;
    public Material redMaterial = null!;

    public ChoiceProfile? profile;

    private EChoiceColor _prevColor = EChoiceColor.Gray;
    private ChoiceRoll _roll;
    private Material? _gray;
    private Material? _green;
    private Material? _red;

    /// <summary>The colour shown now.</summary>
    public EChoiceColor Color => _prevColor;

    /// <summary>The roll this area shows and will apply.</summary>
    public ChoiceRoll ShownRoll => _roll;

    /// <summary>The material the plane is drawn with now (this area's own copy).</summary>
    public Material PlaneMaterial => plane.sharedMaterials[0];

    // Each area fades its own copies of the colour materials, so one gate's fade leaves every other gate
    // alone. Made on first use: the gate sets its areas up when it is enabled, before they are created.
    private void EnsureMaterials()
    {
        if (_gray != null)
        {
            return;
        }
        _gray = new Material(grayMaterial);
        _green = new Material(greenMaterial);
        _red = new Material(redMaterial);
        plane.SharedMaterial = _prevColor switch
        {
            EChoiceColor.Green => _green,
            EChoiceColor.Red => _red,
            _ => _gray,
        };
    }

    /// <summary>Shows <paramref name="choice"/>: its text or icon, its caption and its colour.</summary>
    public void Init(ChoiceProfile choice)
    {
        profile = choice;
        _roll = choice.Roll;
        bool icon = choice.IsIcon;
        iconText.SceneObject.SetActive(icon);
        text.SceneObject.SetActive(!icon);
        var t = choice.GetText(_roll) ?? "";
        iconText.text = t;
        text.text = t;
        if (caption != null)
        {
            caption.text = choice.caption;
        }
        SetColor(choice.GetColor());
    }

    /// <summary>Applies the choice with the roll this area showed.</summary>
    public void Apply() => profile?.Apply(_roll);

    public void SetColor(EChoiceColor color)
    {
        EnsureMaterials();
        if (color == _prevColor)
        {
            return;
        }
        _prevColor = color;
        plane.SharedMaterial = color switch
        {
            EChoiceColor.Green => _green!,
            EChoiceColor.Red => _red!,
            _ => _gray!,
        };
    }

    /// <summary>Fades the plane and the labels: 0 invisible, 1 fully shown.</summary>
    public void SetAlpha(float value)
    {
        EnsureMaterials();
        _gray!.SetFloat(ShaderProperties.Alpha, value);
        _green!.SetFloat(ShaderProperties.Alpha, value);
        _red!.SetFloat(ShaderProperties.Alpha, value);
        var c = new Color(1f, 1f, 1f, value);
        text.color = c;
        iconText.color = c;
        if (caption != null)
        {
            caption.color = c;
        }
    }

    protected override void OnTriggerEnter(Collider other) => selector.OnSelect(this);
}
