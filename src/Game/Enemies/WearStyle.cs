using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>A named thing a figure can wear (a cap, long hair, a vest), made of parts put in its slots.</summary>
[Serializable]
public sealed class WearStyle
{
    public string name = "";
    public List<WearPart> parts = new();
}

/// <summary>
/// One piece of a style: which slot of the figure it takes, the mesh and its placement in the slot's
/// part (a head is a sphere of diameter 1, a torso the unit box), and which of the look's colours it takes:
/// "hair", "hat", "top", "shirt", "skin", "pants", "armour", "trim" or "eyes".
/// </summary>
[Serializable]
public sealed class WearPart
{
    public string slot = "";
    public Mesh? mesh;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;
    public string paint = "";
}

/// <summary>A place on the figure that a style's part can take: an object with a mesh renderer, off until worn.</summary>
[Serializable]
public sealed class WearSlot
{
    public string name = "";
    public MeshFilter? filter;
}
