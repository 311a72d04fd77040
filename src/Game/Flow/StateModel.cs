namespace Railshot.Game.Flow;

/// <summary>A numbered object; a plain record with no behaviour.</summary>
[Serializable]
public sealed class StateModel
{
    public int stateNumber;
    public GameObject? go;
}
