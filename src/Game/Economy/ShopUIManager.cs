namespace Railshot.Game.Economy;

/// <summary>The outer screens. For now only the video hook the level flow calls.</summary>
public sealed class ShopUIManager : Behaviour
{
    private static readonly PerEngine<ShopUIManager> _instance = new();

    public static ShopUIManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake() => Instance = this;

    /// <summary>An empty hook called before a level change.</summary>
    public void _ShowVideoAdButton() { }
}
