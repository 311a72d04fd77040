using Railshot.Game.Bot;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Bot;

/// <summary>The timing model of the novice and casual hands: reaction, aim error, click cap, press length, the hostage rule.</summary>
public sealed class HumanHandTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Plays <paramref name="seconds"/> at 60 frames a second with one still target that shows from 0.5 s on; the presses and their lengths.</summary>
    private static (HumanHand Hand, List<float> PressSeconds) Watch(BotSkill skill, int seed, Vector2 target, float seconds, IReadOnlyList<Rect>? hostages = null)
    {
        var hand = new HumanHand(skill, seed);
        var input = new ScriptedInput();
        var frame = new InputFrame();
        var key = new object();
        var lengths = new List<float>();
        float downAt = -1f;
        for (int i = 0; i * Frame < seconds; i++)
        {
            float now = i * Frame;
            var seen = now >= 0.5f ? new[] { new Sighting(key, target, 8f, 1) } : [];
            hand.Frame(now, seen, hostages ?? [], input);
            frame.Clear();
            input.Sample(frame, 540, 960);
            if (frame.Buttons[0] && downAt < 0f) downAt = now;
            if (!frame.Buttons[0] && downAt >= 0f)
            {
                lengths.Add(now - downAt);
                downAt = -1f;
            }
        }
        return (hand, lengths);
    }

    [Theory]
    [InlineData("novice", 300f, 60f, 10f, 4f)]
    [InlineData("casual", 220f, 40f, 5f, 6f)]
    public void The_hand_reacts_aims_and_clicks_as_its_skill_says(string name, float reactionMs, float reactionSdMs, float sigmaPx, float cap)
    {
        var skill = BotSkill.Named(name)!;
        var target = new Vector2(270f, 480f);
        var reactions = new List<float>();
        var errors = new List<float>();
        for (int seed = 0; seed < 300; seed++)
        {
            var (hand, lengths) = Watch(skill, seed, target, 0.5f + 0.9f);
            if (hand.Presses.Count == 0) continue;
            // The first press waits for the reaction (rounded up to the next frame).
            reactions.Add((hand.Presses[0].Time - 0.5f) * 1000f);
            errors.AddRange(hand.Presses.Select(p => p.Point.X - target.X));
            Assert.All(lengths, l => Assert.InRange(l * 1000f, skill.PressMinMs, skill.PressMaxMs + 1000f * Frame));
        }
        Assert.True(reactions.Count > 280, $"only {reactions.Count} of 300 hands pressed");
        Assert.InRange(reactions.Average(), reactionMs - 10f, reactionMs + 20f);
        Assert.InRange(StandardDeviation(reactions), reactionSdMs * 0.8f, reactionSdMs * 1.2f);
        Assert.InRange(errors.Average(), -1.5f, 1.5f);
        Assert.InRange(StandardDeviation(errors), sigmaPx * 0.9f, sigmaPx * 1.1f);

        // Ten seconds at a target that never goes: the cap, and never faster.
        var (steady, _) = Watch(skill, 1, target, 10.5f);
        var gaps = steady.Presses.Zip(steady.Presses.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.All(gaps, g => Assert.True(g >= 1f / cap - 1e-4f, $"two clicks {g:F3} s apart"));
        Assert.InRange(steady.Presses.Count / 10f, cap * 0.9f, cap);

        // The same seed plays the same hand.
        Assert.Equal(steady.Presses, Watch(skill, 1, target, 10.5f).Hand.Presses);
    }

    [Fact]
    public void The_novice_never_clicks_within_40_px_of_a_hostage()
    {
        // A runner beside a hostage: most of the aim's spread lands near the hostage and is held back.
        var target = new Vector2(270f, 480f);
        var hostage = Rect.MinMax(300f, 380f, 360f, 600f);
        int held = 0, pressed = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            var (hand, _) = Watch(BotSkill.Novice, seed, target, 4f, [hostage]);
            Assert.All(hand.Presses, p => Assert.False(HumanHand.NearHostage(p.Point, [hostage], HumanHand.HostageKeepOutPx),
                $"a click at {p.Point} is within 40 px of the hostage"));
            Assert.All(hand.Presses, p => Assert.True(p.Point.X < hostage.xMin - 39.9f, $"click at {p.Point}"));
            held += hand.HeldBack;
            pressed += hand.Presses.Count;
        }
        Assert.True(held > 0 && pressed > 0, $"{pressed} clicks, {held} held back");
    }

    private static float StandardDeviation(List<float> xs)
    {
        float mean = xs.Average();
        return MathF.Sqrt(xs.Sum(x => (x - mean) * (x - mean)) / (xs.Count - 1));
    }
}
