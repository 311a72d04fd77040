namespace Railshot.App;

public sealed partial record RunOptions
{
    public bool NoMusic { get; init; }
    /// <summary>`music`: the track to render (none: list them) and the WAV file it goes to.</summary>
    public string? MusicTrack { get; init; }
    public string? MusicOut { get; init; }
    /// <summary>`music TRACK --solo NAME`: only that instrument.</summary>
    public string? MusicSolo { get; init; }
}
