using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>
/// The store's preview stage: shows one model at <see cref="spot"/> with <see cref="camera"/> set back
/// along its local back axis to fit it. The model last made is remembered and is the one taken down, so
/// that several selections in one frame still leave a single model on the stage.
/// </summary>
public class Preview : Component
{
    /// <summary>Factor on the camera distance handed to <see cref="Prepare"/>.</summary>
    public float scaleDistance = 1f;

    /// <summary>The stage's camera, moved along its local back axis.</summary>
    public Transform camera = null!;

    /// <summary>Where the model is placed.</summary>
    public Transform spot = null!;

    private SceneObject? _prefab;
    private SceneObject? _instance;

    /// <summary>The template shown now; null when nothing is.</summary>
    public SceneObject? Prefab => _prefab;

    /// <summary>The model on the stage now, or null.</summary>
    public SceneObject? Model => _instance;

    /// <summary>
    /// Shows <paramref name="prefab"/> with the camera <paramref name="distance"/> × <see cref="scaleDistance"/>
    /// back; the template already shown is left as it is. Without a template the stage is emptied and hidden.
    /// </summary>
    public void Prepare(SceneObject? prefab, float distance)
    {
        if (prefab == _prefab)
        {
            if (prefab == null)
            {
                SceneObject.SetActive(false);
            }
            return;
        }
        _prefab = prefab;
        ClearSpot();
        if (prefab == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        camera.LocalPosition = new Vector3(0f, 0f, -1f) * (distance * scaleDistance);
        _instance = SceneObject.Instantiate(prefab, spot);
        _instance.Transform.LocalPosition = Vector3.Zero;
        _instance.Transform.LocalRotation = Quaternion.Identity;
        _instance.SetActive(true);
        SceneObject.SetActive(true);
    }

    /// <summary>Clears the stage and hides it.</summary>
    public void Disable()
    {
        _prefab = null;
        ClearSpot();
        SceneObject.SetActive(false);
    }

    // The remembered model goes at the end of the frame, with its weapons and their tracers.
    private void ClearSpot()
    {
        if (_instance != null)
        {
            _instance.Destroy();
            _instance = null;
        }
    }
}
