/*
 * Turns the JSON text of a track into a MusicTrack made of patches and timed note events. ReadAll
 * walks the music files and hands each to Read, which checks the top-level values, builds the
 * instruments with ReadPatch and then passes each part to ReadPart. That in turn picks DrumSteps,
 * NoteSteps or ChordSteps, which append to one shared event list. Instruments have to be read
 * before parts, because an event refers to its patch by index. Problems are collected in the
 * caller's list rather than thrown, and a single one makes Read return null for that track.
 */
using System.Globalization;
using System.Text.Json;
using Railshot.Platform.Content;

namespace Railshot.Platform.Audio.Music;

/// <summary>
/// Reads a track file of content/music. The file names its tempo and bars, its instruments (a kind and
/// the settings that differ from the kind's preset) and its parts: drum patterns ("x..x"), note bars
/// ("G4 - B4 ."), or chord bars ("Am - F G") played as held chords, stabs, strums or arpeggios. Every
/// mistake is reported with the part and bar it is in.
/// </summary>
public static class TrackReader
{
    /// <summary>
    /// Any other key is reported, which catches misspellings. The keys mood, key and about are
    /// accepted but not read here.
    /// </summary>
    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal)
    {
        "title", "mood", "key", "about", "tempo", "beats", "bars", "swing", "loop", "tail", "volume", "reverb", "echo", "instruments", "parts",
    };

    private static readonly HashSet<string> PartKeys = new(StringComparer.Ordinal)
    {
        "play", "bars", "chords", "style", "rate", "range", "octave", "transpose", "from", "to", "volume", "intensity", "gate", "about",
    };

    private static readonly string[] Styles = ["block", "stab", "strum", "arp"];

    /// <summary>The track, or null with the problems added to <paramref name="problems"/>.</summary>
    internal static MusicTrack? Read(string name, string json, string label, List<ContentProblem> problems)
    {
        // The list may already hold problems of other files, so success is judged by growth from
        // this count and not by the list being empty.
        int before = problems.Count;
        void Fail(string path, string field, string message) => problems.Add(new ContentProblem(label, path, field, message));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Fail("", "", $"not valid JSON: {ex.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail("", "", "a track file is a JSON object");
                return null;
            }
            foreach (var p in root.EnumerateObject())
                if (!TopKeys.Contains(p.Name)) Fail("", p.Name, $"unknown key; a track has {string.Join(", ", TopKeys)}");

            // Shares Fail with the rest of the method, so range errors land in the same list under
            // the same label.
            var c = new Reader(Fail);
            string title = c.Text(root, "", "title") ?? name;
            float tempo = c.Number(root, "", "tempo", 40, 240, null);
            int beats = (int)c.Number(root, "", "beats", 2, 7, 4, whole: true);
            // Read as a float first because a missing or bad value comes back as NaN, which has no
            // meaningful int value; it becomes 0 and the parts are then skipped.
            float barCount = c.Number(root, "", "bars", 1, 64, null, whole: true);
            int bars = float.IsNaN(barCount) ? 0 : (int)barCount;
            float swing = c.Number(root, "", "swing", 0, 0.5f, 0);
            // Looping is the default: only a literal false turns it off, and a value of another
            // type is reported by the next statement.
            bool loop = !root.TryGetProperty("loop", out var loopEl) || loopEl.ValueKind != JsonValueKind.False;
            if (root.TryGetProperty("loop", out loopEl) && loopEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail("", "loop", "must be true or false");
            float tail = c.Number(root, "", "tail", 0, 6, 2.5f);
            float volume = c.Number(root, "", "volume", 0, 2, 1);
            float reverb = c.Number(root, "", "reverb", 0, 2, 1);
            // Both stay 0 when the track has no echo object; an empty object gives 3 steps and 0.3
            // feedback.
            float echoSteps = 0, echoFeedback = 0;
            if (root.TryGetProperty("echo", out var echo))
            {
                if (echo.ValueKind != JsonValueKind.Object) Fail("", "echo", "is an object: {\"steps\": sixteenths, \"feedback\": 0..0.85}");
                else
                {
                    echoSteps = c.Number(echo, "echo", "steps", 1, 12, 3);
                    echoFeedback = c.Number(echo, "echo", "feedback", 0, 0.85f, 0.3f);
                }
            }

            var patchNames = new List<string>();
            var patches = new List<Patch>();
            if (!root.TryGetProperty("instruments", out var instruments) || instruments.ValueKind != JsonValueKind.Object)
                Fail("", "instruments", "missing: an object of named instruments, e.g. {\"bass\": {\"kind\": \"bass\"}}");
            else
                foreach (var inst in instruments.EnumerateObject())
                {
                    var patch = ReadPatch(inst.Value, $"instruments.{inst.Name}", c, Fail);
                    // A failed instrument is left out of both lists, so that a name's index in
                    // patchNames is also its patch's index in patches.
                    if (patch is null) continue;
                    patchNames.Add(inst.Name);
                    patches.Add(patch);
                }

            var events = new List<NoteEvent>();
            // Parts need a valid tempo and bar count for their timing. When either is bad the
            // parts are skipped without a further message, as that problem is already in the list.
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                Fail("", "parts", "missing: a list of parts, each {\"play\": instrument, \"bars\": [...]} or {\"play\": ..., \"chords\": [...]}");
            else if (!float.IsNaN(tempo) && bars > 0)
            {
                var timing = new Timing(tempo, beats, swing);
                int index = 0;
                foreach (var part in parts.EnumerateArray())
                    ReadPart(part, index++, bars, timing, patchNames, patches, events, c, Fail);
            }
            // Checked only here, so one read gathers problems from the instruments and the parts
            // together. Nothing after this point sees a half-valid track.
            if (problems.Count > before) return null;
            if (events.Count == 0)
            {
                Fail("", "parts", "the track has no notes");
                return null;
            }
            // Parts are appended one after another, so their events overlap in time until sorted.
            // Ties on start go by patch index; the sort is not stable, so events equal in both may
            // end up in any order.
            events.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Patch.CompareTo(b.Patch));
            return new MusicTrack(name, title, tempo, bars, beats, loop, (int)(tail * MusicTrack.Rate), volume, reverb,
                echoSteps, echoFeedback, patchNames.ToArray(), patches.ToArray(), events.ToArray());
        }
    }

    /// <summary>Reads and checks every file under content/music; the tracks by name.</summary>
    public static Dictionary<string, MusicTrack> ReadAll(IContentSource source, List<ContentProblem> problems)
    {
        var tracks = new Dictionary<string, MusicTrack>(StringComparer.Ordinal);
        foreach (var file in source.List("music"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // The cue file sits in the same folder but is not a track.
            if (name == MusicCueFile.Name) continue;
            // A file whose content comes back null is read as empty text, which is not valid JSON
            // and is therefore reported like any other broken file.
            var t = Read(name, source.Read(file) ?? "", source.Label(file), problems);
            if (t is not null) tracks[name] = t;
        }
        return tracks;
    }

    /// <summary>
    /// Starts from the kind's preset and overwrites what the file names. Null means no usable kind
    /// was found; a bad single setting is reported but still gives a patch, so the parts that play
    /// it can be checked too.
    /// </summary>
    private static Patch? ReadPatch(JsonElement e, string path, Reader c, Action<string, string, string> fail)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            fail(path, "", "an instrument is an object with a \"kind\"");
            return null;
        }
        var kind = c.Text(e, path, "kind");
        if (kind is null)
        {
            fail(path, "kind", $"missing; one of {string.Join(", ", Patch.Kinds)}");
            return null;
        }
        // Preset builds a new object on each call, so the changes below touch this instrument
        // alone.
        var patch = Patch.Preset(kind);
        if (patch is null)
        {
            fail(path, "kind", $"'{kind}' is no instrument kind; one of {string.Join(", ", Patch.Kinds)}");
            return null;
        }
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "kind" or "about") continue;
            if (p.Name is "wave" or "wave2")
            {
                var w = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                // TryParse also takes numbers, so "2" would pass as Saw without the digit test. A
                // value that is not a string leaves w null, TryParse fails and w[0] is not
                // reached.
                if (!Enum.TryParse<Wave>(w, ignoreCase: true, out var wave) || !Enum.IsDefined(wave) || char.IsDigit(w![0]))
                    fail(path, p.Name, $"'{p.Value}' is no wave; one of sine, triangle, saw, square, pulse, noise");
                else if (p.Name == "wave") patch.Wave = wave;
                else patch.Wave2 = wave;
                continue;
            }
            if (!Settings.TryGetValue(p.Name, out var setting))
            {
                fail(path, p.Name, $"unknown instrument setting; one of kind, wave, wave2, {string.Join(", ", Settings.Keys)}");
                continue;
            }
            // There is no fallback, so a bad value gives NaN and the preset's value stays in
            // place.
            float v = c.Number(e, path, p.Name, setting.Min, setting.Max, null, whole: setting.Whole);
            if (!float.IsNaN(v)) setting.Set(patch, v);
        }
        return patch;
    }

    /// <summary>
    /// The accepted range of one setting and the assignment that stores it in a patch; Whole also
    /// demands a number without a fraction.
    /// </summary>
    private sealed record Setting(float Min, float Max, Action<Patch, float> Set, bool Whole = false);

    /// <summary>
    /// Maps a setting's key in the file to its range and its field. A key added here is accepted by
    /// ReadPatch and listed in its error message without further changes.
    /// </summary>
    private static readonly Dictionary<string, Setting> Settings = new(StringComparer.Ordinal)
    {
        ["mix2"] = new(0, 1, (p, v) => p.Mix2 = v),
        ["octave2"] = new(-2, 2, (p, v) => p.Octave2 = (int)v, Whole: true),
        ["detune"] = new(-50, 50, (p, v) => p.Detune = v),
        ["width"] = new(0.05f, 0.5f, (p, v) => p.Width = v),
        ["noise"] = new(0, 1, (p, v) => p.Noise = v),
        ["fmRatio"] = new(0, 16, (p, v) => p.FmRatio = v),
        ["fmIndex"] = new(0, 10, (p, v) => p.FmIndex = v),
        ["fmDecay"] = new(0.005f, 10, (p, v) => p.FmDecay = v),
        ["cutoff"] = new(40, 18000, (p, v) => p.Cutoff = v),
        ["resonance"] = new(0, 0.9f, (p, v) => p.Resonance = v),
        ["filterEnv"] = new(0, 12000, (p, v) => p.FilterEnv = v),
        ["filterDecay"] = new(0.005f, 5, (p, v) => p.FilterDecay = v),
        ["keyTrack"] = new(0, 1, (p, v) => p.KeyTrack = v),
        ["attack"] = new(0.001f, 5, (p, v) => p.Attack = v),
        ["decay"] = new(0.005f, 10, (p, v) => p.Decay = v),
        ["sustain"] = new(0, 1, (p, v) => p.Sustain = v),
        ["release"] = new(0.005f, 6, (p, v) => p.Release = v),
        ["vibrato"] = new(0, 100, (p, v) => p.Vibrato = v),
        ["vibratoRate"] = new(0.05f, 12, (p, v) => p.VibratoRate = v),
        ["vibratoDelay"] = new(0, 4, (p, v) => p.VibratoDelay = v),
        ["pitch"] = new(20, 12000, (p, v) => p.Pitch = v),
        ["length"] = new(0.01f, 4, (p, v) => p.Length = v),
        ["volume"] = new(0, 1.5f, (p, v) => p.Volume = v),
        ["pan"] = new(-1, 1, (p, v) => p.Pan = v),
        ["spread"] = new(0, 1, (p, v) => p.Spread = v),
        ["reverb"] = new(0, 1, (p, v) => p.Reverb = v),
        ["echo"] = new(0, 1, (p, v) => p.Echo = v),
    };

    /// <summary>Beats to frames, with the swing that pushes every second eighth late.</summary>
    private sealed class Timing(float tempo, int beatsPerBar, float swing)
    {
        public readonly int BeatsPerBar = beatsPerBar;

        public int Frame(double beats)
        {
            // With swing 0.2 the middle of a beat moves to 0.6, so beat 3.5 lands at 3.6, 3.25 at
            // 3.3 and 3.75 at 3.8. Whole beats stay put, and with swing at most 0.5 the order of
            // positions is kept.
            double whole = Math.Floor(beats);
            double f = beats - whole;
            // 0 -> 0, 1/2 -> 1/2 + swing/2, 1 -> 1, straight lines between.
            double mid = 0.5 + swing * 0.5;
            double w = f < 0.5 ? f / 0.5 * mid : mid + (f - 0.5) / 0.5 * (1 - mid);
            return MusicTrack.FramesAt(tempo, whole + w);
        }
    }

    /// <summary>
    /// Checks one part and turns it into events. Faults that leave nothing to play return at once;
    /// a bad number is only reported, and its fallback lets the check go on.
    /// </summary>
    private static void ReadPart(JsonElement part, int index, int trackBars, Timing timing, List<string> names, List<Patch> patches,
        List<NoteEvent> events, Reader c, Action<string, string, string> fail)
    {
        string path = $"parts[{index}]";
        if (part.ValueKind != JsonValueKind.Object)
        {
            fail(path, "", "a part is an object: {\"play\": instrument, \"bars\": [...]}");
            return;
        }
        foreach (var p in part.EnumerateObject())
            if (!PartKeys.Contains(p.Name)) fail(path, p.Name, $"unknown key; a part has {string.Join(", ", PartKeys)}");
        var play = c.Text(part, path, "play");
        // Index into patches as well, since both lists were filled in step.
        int patchIndex = play is null ? -1 : names.IndexOf(play);
        if (play is null) { fail(path, "play", "missing: the name of one of the track's instruments"); return; }
        if (patchIndex < 0) { fail(path, "play", $"'{play}' is not an instrument of this track ({string.Join(", ", names)})"); return; }
        // From here on messages also name the instrument, which is easier to find in a file than a
        // bare index.
        path = $"parts[{index}] ({play})";
        var patch = patches[patchIndex];
        // Bars count from 1 in the file and both ends are included; without these keys the part
        // covers the whole track.
        int from = (int)c.Number(part, path, "from", 1, trackBars, 1, whole: true);
        int to = (int)c.Number(part, path, "to", 1, trackBars, trackBars, whole: true);
        if (to < from) fail(path, "to", $"bar {to} is before \"from\" bar {from}");
        float volume = c.Number(part, path, "volume", 0, 2, 1);
        int intensity = (int)c.Number(part, path, "intensity", 0, 20, 0, whole: true);
        int transpose = (int)c.Number(part, path, "transpose", -36, 36, 0, whole: true);
        bool chords = part.TryGetProperty("chords", out var chordBars);
        bool notes = part.TryGetProperty("bars", out var noteBars);
        // Equal flags mean that both keys are present or neither is.
        if (chords == notes)
        {
            fail(path, "", "a part has either \"bars\" (drum steps or notes) or \"chords\"");
            return;
        }
        var barsEl = chords ? chordBars : noteBars;
        string field = chords ? "chords" : "bars";
        if (barsEl.ValueKind != JsonValueKind.Array || barsEl.GetArrayLength() == 0 || barsEl.EnumerateArray().Any(b => b.ValueKind != JsonValueKind.String))
        {
            fail(path, field, "a list of bars, each a string");
            return;
        }
        var bars = barsEl.EnumerateArray().Select(b => b.GetString()!).ToArray();
        // A reversed range has been reported above, and there are no bars to walk.
        if (from < 1 || to < from) return;
        // Bars become zero-based here. The seed comes from the part's index alone (part 2 gets 2 *
        // 7919 + 17 = 15855), so the same file gives the same variation on each read, while moving
        // a part changes it.
        var ctx = new PartContext(path, field, (short)patchIndex, volume * 1f, (byte)intensity, timing, from - 1, to - 1, bars, (uint)(index * 7919 + 17));

        if (patch.IsDrum)
        {
            if (chords) { fail(path, "chords", "a drum plays steps: use \"bars\" with x, X, o and ."); return; }
            DrumSteps(ctx, events, fail);
            return;
        }
        if (!chords)
        {
            float gate = c.Number(part, path, "gate", 0.1f, 1, 0.92f);
            NoteSteps(ctx, transpose, gate, events, fail);
            return;
        }
        var style = c.Text(part, path, "style") ?? "block";
        if (Array.IndexOf(Styles, style) < 0) { fail(path, "style", $"'{style}' is no chord style; one of {string.Join(", ", Styles)}"); return; }
        int octave = (int)c.Number(part, path, "octave", 1, 7, 4, whole: true);
        int rate = (int)c.Number(part, path, "rate", 1, 32, 8, whole: true);
        int range = (int)c.Number(part, path, "range", 1, 3, 1, whole: true);
        // The default share of a note's time that sounds depends on the style: short for stabs,
        // medium for arpeggios, full for block chords and strums.
        float chordGate = c.Number(part, path, "gate", 0.05f, 1, style == "stab" ? 0.35f : style == "arp" ? 0.6f : 1f);
        ChordSteps(ctx, style, octave, transpose, rate, range, chordGate, patch.Spread, events, fail);
    }

    /// <summary>
    /// What the three step readers share about a part. FirstBar and LastBar are zero-based and
    /// inclusive, and Bars is not empty, which the modulo below relies on.
    /// </summary>
    private sealed record PartContext(string Path, string Field, short Patch, float Volume, byte Intensity, Timing Timing,
        int FirstBar, int LastBar, string[] Bars, uint Seed)
    {
        /// <summary>
        /// Repeats the written bars over the part's range: with two bars written and FirstBar 4,
        /// track bars 4, 5, 6 and 7 play patterns 0, 1, 0 and 1.
        /// </summary>
        public string BarOf(int trackBar) => Bars[(trackBar - FirstBar) % Bars.Length];

        /// <summary>
        /// The index into the file's list, so that an error points at the written bar and not at
        /// one of its repeats.
        /// </summary>
        public int PatternIndex(int trackBar) => (trackBar - FirstBar) % Bars.Length;

        /// <summary>
        /// Hashes the seed and the note's number into a velocity factor between 0.95 and 1.05. It
        /// holds no state, so the same note gets the same factor every time.
        /// </summary>
        public float Humanise(uint n)
        {
            uint h = (Seed ^ (n * 2654435761u)) * 2246822519u;
            h ^= h >> 15;
            return 1f + ((h & 0xffff) / 65535f - 0.5f) * 0.1f;
        }
    }

    /// <summary>
    /// Reads each character of a bar as one step and stops the part at the first bad one, so a
    /// repeated pattern does not report the same mistake again and again.
    /// </summary>
    private static void DrumSteps(PartContext p, List<NoteEvent> events, Action<string, string, string> fail)
    {
        uint n = 0;
        for (int bar = p.FirstBar; bar <= p.LastBar; bar++)
        {
            // Spaces only group the steps for the eye and take no time.
            var steps = p.BarOf(bar).Replace(" ", "", StringComparison.Ordinal);
            if (steps.Length == 0) { fail(p.Path, $"bars[{p.PatternIndex(bar)}]", "an empty bar; write rests as ."); return; }
            for (int i = 0; i < steps.Length; i++)
            {
                // -1 marks an unknown character, which keeps it apart from a rest at 0.
                float v = steps[i] switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.45f, '.' or '-' => 0f, _ => -1f };
                if (v < 0) { fail(p.Path, $"bars[{p.PatternIndex(bar)}]", $"'{steps[i]}' at step {i + 1}: a drum step is x (hit), X (accent), o (soft) or . (rest)"); return; }
                if (v == 0) continue;
                // The number of steps sets the grid: in 4/4, i = 6 of 16 steps in bar 1 falls on
                // beat 4 + 6 * 4 / 16 = 5.5.
                double beat = bar * p.Timing.BeatsPerBar + i * (double)p.Timing.BeatsPerBar / steps.Length;
                int start = p.Timing.Frame(beat);
                // Length and Midi are the same for every hit, whatever the step size; only start,
                // velocity and seed vary.
                events.Add(new NoteEvent
                {
                    Start = start, Length = MusicTrack.Rate / 20, Patch = p.Patch, Midi = 60, MinIntensity = p.Intensity,
                    Velocity = v * p.Volume * p.Humanise(n), Seed = p.Seed + n * 101u,
                });
                n++;
            }
        }
    }

    /// <summary>The bar's tokens, each taking an equal share of the bar, with its start and end in beats.</summary>
    private static IEnumerable<(string Token, double Start, double End, int Bar, int Index)> Tokens(PartContext p)
    {
        for (int bar = p.FirstBar; bar <= p.LastBar; bar++)
        {
            var tokens = p.BarOf(bar).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // An empty bar counts as one rest for notes and chords, so it also ends whatever was
            // being held.
            if (tokens.Length == 0) tokens = ["."];
            // In 4/4 the bar "G4 - B4 ." has a share of one beat, so in bar 2 the B4 runs from
            // beat 10 to 11.
            double share = (double)p.Timing.BeatsPerBar / tokens.Length;
            for (int i = 0; i < tokens.Length; i++)
                yield return (tokens[i], bar * p.Timing.BeatsPerBar + i * share, bar * p.Timing.BeatsPerBar + (i + 1) * share, bar, i);
        }
    }

    /// <summary>
    /// Keeps one pending note and writes it only when the next note, a rest or the end of the part
    /// shows how long it lasts. In "G4 - B4 ." the G4 covers beats 0 to 2 and the B4 beats 2 to 3.
    /// The pending note outlives the bar, so a hold may cross a bar line.
    /// </summary>
    private static void NoteSteps(PartContext p, int transpose, float gate, List<NoteEvent> events, Action<string, string, string> fail)
    {
        // Negative means that no note is pending.
        int midi = -1;
        double start = 0, end = 0;
        uint n = 0;
        void Flush()
        {
            if (midi < 0) return;
            int s = p.Timing.Frame(start);
            // The gate shortens the note in beats, before swing is applied: two beats at 0.92 end
            // after 1.84.
            int e = p.Timing.Frame(start + (end - start) * gate);
            // The minimum length keeps very short notes from shrinking to nothing, and the clamp
            // keeps a transposed note within 0..127 before the cast to byte.
            events.Add(new NoteEvent
            {
                Start = s, Length = Math.Max(MusicTrack.Rate / 100, e - s), Patch = p.Patch, Midi = (byte)Math.Clamp(midi + transpose, 0, 127),
                MinIntensity = p.Intensity, Velocity = p.Volume * p.Humanise(n), Seed = p.Seed + n * 131u,
            });
            n++;
            midi = -1;
        }
        foreach (var (token, s, e, bar, index) in Tokens(p))
        {
            if (token == "-")
            {
                // A hold after a rest, or at the very start, has nothing to extend and stays
                // silent.
                if (midi >= 0) end = e;
                continue;
            }
            // Has to come before the parse, which writes its result into midi and would overwrite
            // the pending note.
            Flush();
            if (token == ".") continue;
            if (!Notes.TryParseNote(token, out midi))
            {
                fail(p.Path, $"{p.Field}[{p.PatternIndex(bar)}]", $"'{token}' (token {index + 1}) is not a note: write C4, F#3, Bb5, - to hold or . to rest");
                return;
            }
            start = s;
            end = e;
        }
        // The last note has no token after it to write it out.
        Flush();
    }

    /// <summary>
    /// Works like NoteSteps with a whole chord pending. The style decides in Flush whether the
    /// chord becomes a run of single notes or one event per voice.
    /// </summary>
    private static void ChordSteps(PartContext p, string style, int octave, int transpose, int rate, int range, float gate, float spread,
        List<NoteEvent> events, Action<string, string, string> fail)
    {
        int[]? chord = null;
        // The last voicing, kept through rests so that the next chord still moves from it; it is
        // empty only before the part's first chord.
        int[] previous = [];
        double start = 0, end = 0;
        uint n = 0;
        void Add(int midi, double s, double e, float velocity, float pan)
        {
            int fs = p.Timing.Frame(s);
            int fe = p.Timing.Frame(e);
            events.Add(new NoteEvent
            {
                Start = fs, Length = Math.Max(MusicTrack.Rate / 100, fe - fs), Patch = p.Patch, Midi = (byte)Math.Clamp(midi, 0, 127),
                MinIntensity = p.Intensity, Velocity = velocity * p.Humanise(n), Pan = pan, Seed = p.Seed + n * 137u,
            });
            n++;
        }
        void Flush()
        {
            if (chord is null) return;
            var notes = chord;
            if (style == "arp")
            {
                // The chord's notes climbing through the range, one per step of the rate.
                var ladder = new List<int>();
                // With notes 57, 60, 64 and range 2 the ladder is 57, 60, 64, 69, 72, 76.
                for (int o = 0; o < range; o++) ladder.AddRange(notes.Select(x => x + 12 * o));
                // The rate counts steps per bar, so 8 in a bar of four beats gives half a beat
                // each.
                double step = (double)p.Timing.BeatsPerBar / rate;
                int k = 0;
                // The small margin absorbs rounding that builds up in t, which could otherwise add
                // a note right at the end. The climb restarts with each new chord but runs on
                // through holds.
                for (double t = start; t < end - 1e-6; t += step, k++)
                {
                    int note = ladder[k % ladder.Count];
                    float pan = spread * ((k % 2 == 0) ? -0.5f : 0.5f);
                    Add(note, t, t + step * gate, p.Volume * 0.9f, pan);
                }
            }
            else
            {
                double length = (end - start) * (style == "block" ? 1.0 : gate);
                // The gate takes at most 0.02 beats off a block chord, so chords that follow each
                // other stay almost joined.
                if (style == "block") length = Math.Max(length * gate, length - 0.02);
                // In 4/4 a strum delays each voice by 0.03 beats after the one below, yet all
                // voices end together. Three voices with spread 0.5 are panned to -0.3, 0 and 0.3.
                for (int i = 0; i < notes.Length; i++)
                {
                    // Strums roll up from the lowest string; a chord's voices fan out across the stereo field.
                    double offset = style == "strum" ? i * 0.06 * (p.Timing.BeatsPerBar / 4.0) / 2 : 0;
                    float pan = notes.Length > 1 ? spread * (i / (float)(notes.Length - 1) * 2f - 1f) * 0.6f : 0f;
                    // Dividing by the root of the voice count keeps big chords from growing much
                    // louder than small ones: four voices at volume 1 get 0.6 each.
                    Add(notes[i], start + offset, start + length, p.Volume / MathF.Sqrt(notes.Length) * 1.2f, pan);
                }
            }
            chord = null;
        }
        foreach (var (token, s, e, bar, index) in Tokens(p))
        {
            if (token == "-")
            {
                if (chord is not null) end = e;
                continue;
            }
            Flush();
            if (token == ".") continue;
            if (!Notes.TryParseChord(token, out int root, out var intervals))
            {
                fail(p.Path, $"{p.Field}[{p.PatternIndex(bar)}]", $"'{token}' (token {index + 1}) is not a chord: a root C..B (with # or b) and one of major (nothing), {string.Join(", ", Notes.QualityNames)}; - holds, . rests");
                return;
            }
            // Transposing the root before voicing lets the inversion be chosen for the chord that
            // will sound.
            chord = Voice(root + transpose, intervals, octave, previous);
            previous = chord;
            start = s;
            end = e;
        }
        Flush();
    }

    /// <summary>
    /// The chord's inversion that sits nearest the middle of its octave and moves least from the chord
    /// before, so a progression glides instead of jumping.
    /// </summary>
    internal static int[] Voice(int root, int[] intervals, int octave, int[] previous)
    {
        int centre = 12 * (octave + 1) + 6;
        // Only the root's pitch class counts, as the octave comes from the parameter. The second
        // modulo handles a negative root: -2 becomes 10.
        int baseNote = 12 * (octave + 1) + ((root % 12) + 12) % 12;
        int[]? best = null;
        double bestCost = double.MaxValue;
        // Tries each inversion in the octave and in the one below, six candidates for a triad.
        for (int shift = -1; shift <= 0; shift++)
            for (int inversion = 0; inversion < intervals.Length; inversion++)
            {
                var notes = new int[intervals.Length];
                for (int i = 0; i < intervals.Length; i++)
                    notes[i] = baseNote + 12 * shift + intervals[i] + (i < inversion ? 12 : 0);
                // Sorting puts the lowest note first, which the cost below compares, and gives
                // strums and arpeggios their rising order.
                Array.Sort(notes);
                double mean = notes.Average();
                // For root 0, intervals 0, 4, 7 and octave 4 the centre is 66. With no previous
                // chord, 64, 67, 72 has mean 67.67 and cost 1.0, beating 60, 64, 67 at 1.4.
                // Following it with root 9 and intervals 0, 3, 7 gives 64, 69, 72, where only one
                // voice moves.
                double cost = Math.Abs(mean - centre) * 0.6;
                if (previous.Length > 0) cost += Math.Abs(mean - previous.Average()) + Math.Abs(notes[0] - previous[0]) * 0.3;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = notes;
                }
            }
        // Set as long as intervals has at least one entry, which callers must ensure.
        return best!;
    }

    /// <summary>Reads values with range checks; a missing required value or a bad one is reported and gives NaN.</summary>
    private sealed class Reader(Action<string, string, string> fail)
    {
        /// <summary>
        /// A missing key gives null without a report, so the caller decides whether it is required
        /// or has a default.
        /// </summary>
        public string? Text(JsonElement e, string path, string key)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            fail(path, key, "must be a string");
            return null;
        }

        /// <summary>
        /// A missing key with a fallback is fine and silent. A bad value is reported even then, and
        /// the fallback is returned only so that reading can go on.
        /// </summary>
        public float Number(JsonElement e, string path, string key, float min, float max, float? fallback, bool whole = false)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                if (fallback is { } f) return f;
                fail(path, key, $"missing: a number from {Shown(min)} to {Shown(max)}");
                return float.NaN;
            }
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || d < min || d > max || (whole && d != Math.Floor(d)))
            {
                fail(path, key, $"{v} is out of range: a {(whole ? "whole number" : "number")} from {Shown(min)} to {Shown(max)}");
                return fallback ?? float.NaN;
            }
            return (float)d;
        }

        /// <summary>
        /// The invariant culture keeps the point as decimal sign, as JSON writes it, whatever the
        /// machine's language.
        /// </summary>
        private static string Shown(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
