namespace Railshot.Platform.Navigation;

/// <summary>The running engine's navigation settings.</summary>
internal static class NavMesh
{
    /// <summary>Height of the walkable ground plane (0 unless a level says otherwise).</summary>
    public static float groundHeight
    {
        get => NavigationSystem.Of(Engine.Current).GroundHeight;
        set => NavigationSystem.Of(Engine.Current).GroundHeight = value;
    }
}
