namespace Railshot.Game.Economy;

/// <summary>Renders weapon thumbnails. For now a holder the settings component hands over.</summary>
public sealed class CameraSpriteRenderer : Behaviour;
