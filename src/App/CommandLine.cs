/*
 * Turns the argument list into one RunOptions, or into a message about the first mistake found.
 * Parse walks the arguments from left to right, and its local helpers share the loop index, so a
 * flag that takes a value also consumes the argument after it. Flags the switch does not spell out
 * are offered to PlayerOptions. Rules that span several flags are checked after the loop, on the
 * finished options, so the order in which the flags were typed does not matter to them.
 */
using System.Globalization;

namespace Railshot.App;

/// <summary>Parses the command line. Every mistake is reported with the flag it concerns.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so a flag added to the switch or to PlayerOptions appears in
    /// the help only once it is written here too.
    /// </summary>
    public const string Usage = """
        usage: railshot [command] [options]

        commands:
          (none)              play the game in a window
          validate            check every scene and prefab under content/
          bench               run the performance scenes and print their figures
          difficulty          let the bot's three skills play every level from a fresh store and
                              print wins, losses by cause and the stage of each loss
          music [TRACK]       list the music, or render TRACK (a file of content/music) with --out FILE.wav

        options:
          --level N           start in level scene N (a name from content/build.json)
          --data-dir DIR      where the saved progress and analytics live
          --reset-progress    wipe the saved progress first
          --headless          run without a window (with --frames N)
          --frames N          run N frames, then exit
          --screenshot FILE   run --frames N frames in the window, save a PNG, exit
          --autoplay          a bot plays the game
          --monkey            random input across every screen (with --frames N, --seed S)
          --levels K          how many levels the bot plays (default 1)
          --skill S           how the bot plays: novice, casual (by the screen, with a person's
                              timing) or expert (the default); with difficulty, the one skill to measure
          --tries N           difficulty: tries per level and skill (default 20)
          --jobs J            difficulty: child processes at once (default: from the cores)
          --report FILE       write a JSON summary of the run at exit
          --gun N             equip weapon N before the first level
          --seed S            the random seed (default 0)
          --demo              open the renderer's playground scene instead of the game
          --no-batching       draw every renderer on its own (to compare draw calls)
          --shadows Q         the sun's shadows for this run: off, low or high (the setting is left as it is)
          --watch             reload the level when one of its content files changes
          --config-dir DIR    where settings.json lives
          --no-ads            skip the ad cards (their events are still reported)
          --no-music          play without music (the effects still sound)
          --out FILE          where `music` writes its WAV file
          --solo NAME         `music` renders only that instrument of the track
          --ad-fill-rate P    share of ad loads that fill, 0 to 1 (default 1)
          --record FILE       keep the run's seed, start state and input in FILE
          --replay FILE       play a recorded run back (headless or in the window)
          --pad-autoplay      the bot plays with a virtual gamepad (the reticle shows)
          --version           print the game's version
          --help              this text
        """;

    /// <summary>The options, or an error message naming the bad argument.</summary>
    public static (RunOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // A flag that is not given keeps the default RunOptions sets. A flag given twice keeps its
        // last value: `--seed 1 --seed 2` runs with 2.
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // Only a double dash marks the next argument as another flag: `--out --solo` is
                // refused for want of a value, while `--seed -5` goes through with -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Moving i here keeps the loop from reading the value again as an argument of its
                // own.
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                // TryParse is also false for a number too large for an int, so 99999999999 gets
                // the same message as `abc`. With min at int.MinValue, as --seed passes it, no int
                // is too small and the message leaves the bound out.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} takes a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'");
                return n;
            }
            try
            {
                switch (a)
                {
                    // A command counts only as the first argument. Later the same word falls
                    // through to the cases below: `music bench` asks for a track called bench, and
                    // `--headless bench` ends as an unexpected argument.
                    case "validate" or "bench" or "music" or "difficulty" when i == 0: o = o with { Command = a }; break;
                    case "--no-music": o = o with { NoMusic = true }; break;
                    case "--out": o = o with { MusicOut = Value() }; break;
                    case "--solo": o = o with { MusicSolo = Value() }; break;
                    // Takes the first bare word after `music`; with MusicTrack set, a second one
                    // drops to the default case and is refused. The value of --out never gets
                    // here, because Value has already stepped over it: `music --out a.wav theme`
                    // has the track theme.
                    case var _ when o.Command == "music" && o.MusicTrack is null && !a.StartsWith('-'): o = o with { MusicTrack = a }; break;
                    case "--level": o = o with { Level = Value() }; break;
                    case "--data-dir": o = o with { DataDir = Value() }; break;
                    case "--reset-progress": o = o with { ResetProgress = true }; break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--frames": o = o with { Frames = Int(1) }; break;
                    case "--screenshot": o = o with { Screenshot = Value() }; break;
                    case "--autoplay": o = o with { Autoplay = true }; break;
                    case "--levels": o = o with { Levels = Int(1) }; break;
                    case "--report": o = o with { Report = Value() }; break;
                    case "--gun": o = o with { Gun = Int(0) }; break;
                    case "--seed": o = o with { Seed = Int(int.MinValue) }; break;
                    case "--demo": o = o with { Demo = true }; break;
                    case "--no-batching": o = o with { NoBatching = true }; break;
                    case "--watch": o = o with { Watch = true }; break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--version": o = o with { Version = true }; break;
                    // Value is handed over as a delegate, so a flag matched in there moves this
                    // loop's index as well, and o comes back changed through the ref. When it
                    // returns false, the cases below are still tried.
                    case var _ when PlayerOptions.TryParse(a, Value, ref o): break;
                    case "--monkey": o = o with { Monkey = true }; break;
                    case "--skill":
                        var skill = Value();
                        // An unknown name must stop here: DifficultyCommand.Run looks the skill up
                        // again and relies on getting one.
                        if (Railshot.Game.Bot.BotSkill.Named(skill) is null) throw new ArgumentException($"--skill takes novice, casual or expert, not '{skill}'");
                        o = o with { Skill = skill.ToLowerInvariant() };
                        break;
                    case "--tries": o = o with { Tries = Int(1) }; break;
                    case "--jobs": o = o with { Jobs = Int(1) }; break;
                    default:
                        // A leading dash decides the wording only; both forms end the parse
                        // without options.
                        return (null, a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
                }
            }
            catch (ArgumentException ex)
            {
                // Errors thrown by Value and Int arrive here from inside the switch, also when
                // PlayerOptions called Value, and their text is returned as it stands.
                return (null, ex.Message);
            }
        }
        // From here on the first rule broken wins, so a command line with several conflicts
        // reports one of them at a time.
        if (o.Screenshot is not null && o.Headless) return (null, "--screenshot needs the window; leave out --headless");
        if (o.MusicOut is not null && o.Command != "music") return (null, "--out is for `music TRACK --out FILE.wav`");
        // The check before this one has already refused --out without `music`; this one catches
        // `music --out a.wav`, where no bare word named a track.
        if (o.Command == "music" && o.MusicOut is not null && o.MusicTrack is null) return (null, "music --out needs a track to render: music TRACK --out FILE.wav");
        // Command still reads "play" when no command word was given, so this refuses --watch
        // together with validate, bench, music or difficulty.
        if (o.Watch && (o.Headless || o.Command != "play")) return (null, "--watch reloads the level in the window; leave out --headless and the command");
        if (o.Watch && (o.Record is not null || o.Replay is not null))
            return (null, "--watch cannot be used with --record or --replay: a reload changes the level under the recording");
        if (o.Levels > Cli.MaxBotLevels) return (null, $"--levels {o.Levels} is more than one run can play; at most {Cli.MaxBotLevels}");
        if (PlayerOptions.Check(o) is { } wrong) return (null, wrong);
        if (MonkeyOptions.Check(o) is { } mixed) return (null, mixed);
        // The difficulty command uses the skill without --autoplay, because each of its tries
        // switches the bot on by itself.
        if (o.Skill is not null && !o.Autoplay && o.Command != "difficulty") return (null, "--skill says how the bot plays; add --autoplay");
        return (o, null);
    }
}
