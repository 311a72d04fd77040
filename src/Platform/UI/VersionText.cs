namespace Railshot.Platform.UI;

/// <summary>Writes the game's version into the text on its object ("v1.0.0"), so a screen can show which build is running.</summary>
public sealed class VersionText : Behaviour
{
    public string prefix = "v";

    protected internal override void Awake()
    {
        if (GetComponent<Text>() is { } label) label.text = prefix + Application.version;
    }
}
