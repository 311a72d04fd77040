namespace Railshot.Game.Enemies;

/// <summary>
/// One way an enemy can look, as a level's wardrobe lists it: colours by role, and the styles it wears by
/// name (the figure's <see cref="FigureLook.styles"/>: hair, headgear, top, build, armour). An empty style
/// is not worn.
/// </summary>
[Serializable]
public sealed class FigureLookData
{
    public string name = "";
    public Color shirt = new(0.878f, 0.278f, 0.298f);
    public Color pants = new(0.231f, 0.29f, 0.42f);
    public Color skin = new(0.949f, 0.769f, 0.608f);
    public Color shoes = new(0.169f, 0.169f, 0.2f);
    public Color eyes = new(0.114f, 0.114f, 0.141f);
    /// <summary>The forearms in the shirt's colour instead of bare.</summary>
    public bool longSleeves;
    public string hair = "";
    public Color hairColor = new(0.29f, 0.188f, 0.125f);
    public string hat = "";
    public Color hatColor = new(0.3f, 0.3f, 0.34f);
    public string top = "";
    public Color topColor = new(0.722f, 0.188f, 0.227f);
    public string build = "";
    public string armour = "";
    public Color armourColor = new(0.45f, 0.47f, 0.52f);
    /// <summary>Small fittings of a style: buckles, horns, stripes.</summary>
    public Color trimColor = new(0.85f, 0.72f, 0.35f);

    public IEnumerable<string> Styles()
    {
        if (hair.Length > 0) yield return hair;
        if (hat.Length > 0) yield return hat;
        if (top.Length > 0) yield return top;
        if (build.Length > 0) yield return build;
        if (armour.Length > 0) yield return armour;
    }
}
