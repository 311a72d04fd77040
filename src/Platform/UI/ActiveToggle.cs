namespace Railshot.Platform.UI;

/// <summary>Lets buttons and animation events in scene data show or hide an object by name of a method.</summary>
public sealed class ActiveToggle : Behaviour
{
    /// <summary>The object to show or hide; its own object when left empty.</summary>
    public GameObject? target;

    private GameObject Target => target != null ? target : gameObject;

    public void Show() => Target.SetActive(true);

    public void Hide() => Target.SetActive(false);

    public void Toggle() => Target.SetActive(!Target.activeSelf);
}
