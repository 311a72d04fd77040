namespace Railshot.Platform.UI;

/// <summary>A control that runs its click actions when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>Actions bound in scene data by target and method, plus listeners added by code.</summary>
    public SceneEvent onClick = new();

    internal override void PointerClick() => onClick.Invoke();
}
