/*
 * Holds the two cameras handed to a screen and switches the whole screen by activating its scene
 * object, with Show and Hide both going through SetActive.
 */
using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>A screen group, shown or hidden as a whole.</summary>
public abstract class UiGroupBase : Component
{
    public Camera? mainCamera;
    public Camera? uiCamera;

    public void SetCamera(Camera? mainCamera, Camera? uiCamera)
    {
        this.mainCamera = mainCamera;
        this.uiCamera = uiCamera;
    }

    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);
}
