/*
 * Builds particle settings from a name, so an effect can be chosen by a string in code or scene
 * data. Create makes a new object per call, and a field that a preset leaves out keeps its
 * ParticleSettings default, so "hit sparks" simulates in world space. Scene data comes in through
 * the resolver that RegisterWith installs, which flags the result so that a system clones it
 * before playing. ParticleSystem.UsePreset calls Create directly and keeps the unflagged object as
 * its own. RegisterWith has to run before scene data can find a preset by name through Assets.
 */
namespace Railshot.Platform.Particles;

/// <summary>
/// The game's named effects: "muzzle flash", "hit sparks", "explosion", "confetti", "bullet stream",
/// "pellet burst", "water jet", "wind", and the looks-only "impact puff", "rotary flash" and "throw swish".
/// Each emits along the system's forward axis (or every way).
/// </summary>
internal static class ParticlePresets
{
    /// <summary>
    /// Must match the arms of the switch in Create, in any order. A name here without an arm is
    /// listed but resolves to null, while an arm without a name still works through Create but is
    /// missing from the list given to Assets. A new preset also needs a maxParticles that fits its
    /// output, since that sizes the particle array: "explosion" bursts 40 + 12 = 52 into room for
    /// 64, and "water jet" can have about 60 per second x 1.2 s = 72 alive in room for 96. Callers
    /// receive this very array, so changing an element changes it for all of them.
    /// </summary>
    public static readonly string[] Names =
    {
        "muzzle flash", "hit sparks", "explosion", "confetti", "bullet stream", "pellet burst", "water jet", "wind",
        "impact puff", "rotary flash", "throw swish",
    };

    // Each preset is a compact table of settings, several to a line; the formatter would put one on each.
#pragma warning disable format
    /// <summary>A fresh copy of a preset, or null for an unknown name.</summary>
    public static ParticleSettings? Create(string name) => name switch
    {
        "muzzle flash" => new ParticleSettings
        {
            duration = 0.1f, looping = false, rateOverTime = 0f,
            bursts = { new ParticleBurst { time = 0f, count = 12 } },
            startLifetime = new(0.05f, 0.1f), startSpeed = new(0.8f, 2.6f), startSize = new(0.12f, 0.32f),
            startColor = new Color(1f, 1f, 0.82f), startColor2 = new Color(1f, 0.66f, 0.16f),
            endAlpha = 0f, endSize = 0.5f, shape = ParticleShape.Cone, shapeAngle = 24f, shapeRadius = 0.02f,
            simulationSpace = SimulationSpace.Local, randomRotation = true, maxParticles = 24,
        },
        // The stream's flicker at the barrels, a few times a second while the minigun turns.
        "rotary flash" => new ParticleSettings
        {
            duration = 0.05f, looping = false, rateOverTime = 0f, cosmetic = true,
            bursts = { new ParticleBurst { time = 0f, count = 6 } },
            startLifetime = new(0.04f, 0.08f), startSpeed = new(1f, 2.6f), startSize = new(0.07f, 0.16f),
            startColor = new Color(1f, 0.98f, 0.75f), startColor2 = new Color(1f, 0.6f, 0.12f),
            endAlpha = 0f, endSize = 0.4f, shape = ParticleShape.Cone, shapeAngle = 25f, shapeRadius = 0.03f,
            simulationSpace = SimulationSpace.Local, randomRotation = true, maxParticles = 24,
        },
        // A thrown weapon's release: a pale rush of air instead of fire.
        "throw swish" => new ParticleSettings
        {
            duration = 0.1f, looping = false, rateOverTime = 0f, cosmetic = true,
            bursts = { new ParticleBurst { time = 0f, count = 7 } },
            startLifetime = new(0.12f, 0.22f), startSpeed = new(1.5f, 3f), startSize = new(0.05f, 0.1f),
            startColor = new Color(1f, 1f, 1f, 0.7f), startColor2 = new Color(0.85f, 0.92f, 1f, 0.5f),
            endAlpha = 0f, endSize = 2.2f, drag = 4f, shape = ParticleShape.Cone, shapeAngle = 30f, shapeRadius = 0.04f,
            simulationSpace = SimulationSpace.World, maxParticles = 16,
        },
        // Where a shot lands: a little dust thrown up off whatever it struck.
        "impact puff" => new ParticleSettings
        {
            duration = 0.1f, looping = false, rateOverTime = 0f, cosmetic = true,
            bursts = { new ParticleBurst { time = 0f, count = 8 } },
            startLifetime = new(0.25f, 0.45f), startSpeed = new(0.6f, 1.8f), startSize = new(0.08f, 0.15f),
            startColor = new Color(0.96f, 0.94f, 0.9f, 0.85f), startColor2 = new Color(0.8f, 0.78f, 0.74f, 0.75f),
            endAlpha = 0f, endSize = 3f, drag = 3.5f, gravityModifier = -0.05f, shape = ParticleShape.Sphere, shapeRadius = 0.04f,
            randomRotation = true, maxParticles = 12,
        },
        "hit sparks" => new ParticleSettings
        {
            duration = 0.3f, looping = false, rateOverTime = 0f,
            bursts = { new ParticleBurst { time = 0f, count = 14 } },
            startLifetime = new(0.25f, 0.5f), startSpeed = new(3f, 7f), startSize = new(0.05f, 0.1f),
            startColor = new Color(1f, 0.85f, 0.3f), startColor2 = new Color(1f, 0.45f, 0.1f),
            tintOverLife = true, endColor = new Color(0.9f, 0.2f, 0.05f), endAlpha = 0f, endSize = 0.5f,
            gravityModifier = 1f, drag = 1f, shape = ParticleShape.Sphere, shapeRadius = 0.05f, maxParticles = 32,
        },
        "explosion" => new ParticleSettings
        {
            duration = 0.6f, looping = false, rateOverTime = 0f,
            bursts = { new ParticleBurst { time = 0f, count = 40 }, new ParticleBurst { time = 0.08f, count = 12 } },
            startLifetime = new(0.4f, 0.9f), startSpeed = new(2f, 8f), startSize = new(0.3f, 0.8f),
            startColor = new Color(1f, 0.75f, 0.25f), startColor2 = new Color(1f, 0.35f, 0.05f),
            tintOverLife = true, endColor = new Color(0.3f, 0.3f, 0.3f), endAlpha = 0f, endSize = 1.8f,
            drag = 2.5f, gravityModifier = -0.1f, shape = ParticleShape.Sphere, shapeRadius = 0.3f,
            randomRotation = true, maxParticles = 64,
        },
        "confetti" => new ParticleSettings
        {
            duration = 0.5f, looping = false, rateOverTime = 0f,
            bursts = { new ParticleBurst { time = 0f, count = 80 } },
            startLifetime = new(2.5f, 3.5f), startSpeed = new(6f, 11f), startSize = new(0.08f, 0.15f),
            randomHue = true, endAlpha = 0.6f, gravityModifier = 0.4f, drag = 1.2f,
            shape = ParticleShape.Cone, shapeAngle = 35f, shapeRadius = 0.2f,
            randomRotation = true, spin = new(180f, 720f), maxParticles = 100,
        },
        "bullet stream" => new ParticleSettings
        {
            duration = 1f, looping = true, rateOverTime = 30f,
            startLifetime = new(1f, 1f), startSpeed = new(40f, 45f), startSize = new(0.06f, 0.08f),
            startColor = new Color(1f, 0.9f, 0.4f), startColor2 = new Color(1f, 0.7f, 0.2f),
            shape = ParticleShape.Cone, shapeAngle = 2f, shapeRadius = 0.02f,
            collision = true, killOnCollision = true, maxParticles = 64,
        },
        "pellet burst" => new ParticleSettings
        {
            duration = 0.2f, looping = false, rateOverTime = 0f,
            // A tight cone: at a runner's distance most of the burst still lands on one head.
            bursts = { new ParticleBurst { time = 0f, count = 16 } },
            startLifetime = new(0.8f, 0.8f), startSpeed = new(35f, 45f), startSize = new(0.07f, 0.09f),
            startColor = new Color(1f, 0.85f, 0.4f), startColor2 = new Color(0.9f, 0.6f, 0.2f),
            shape = ParticleShape.Cone, shapeAngle = 3.5f, shapeRadius = 0.03f,
            collision = true, killOnCollision = true, maxParticles = 32,
        },
        "water jet" => new ParticleSettings
        {
            duration = 1f, looping = true, rateOverTime = 60f,
            startLifetime = new(1f, 1.2f), startSpeed = new(8f, 10f), startSize = new(0.1f, 0.2f),
            startColor = new Color(0.55f, 0.8f, 1f, 0.85f), startColor2 = new Color(0.8f, 0.93f, 1f, 0.85f),
            endAlpha = 0.2f, endSize = 2.2f, gravityModifier = 1f,
            shape = ParticleShape.Cone, shapeAngle = 4f, shapeRadius = 0.05f, maxParticles = 96,
        },
        "wind" => new ParticleSettings
        {
            duration = 2f, looping = true, rateOverTime = 12f,
            startLifetime = new(1.5f, 2.5f), startSpeed = new(4f, 6f), startSize = new(0.03f, 0.06f),
            startColor = new Color(1f, 1f, 1f, 0.5f), startColor2 = new Color(0.85f, 0.9f, 1f, 0.35f),
            endAlpha = 0f, shape = ParticleShape.Box, shapeBox = new Vector3(6f, 3f, 0.5f), maxParticles = 48,
        },
        _ => null,
    };
#pragma warning restore format

    /// <summary>Lets scene data name presets: a settings field bound to "hit sparks" gets that preset.</summary>
    public static void RegisterWith(Assets assets)
        => assets.AddResolver<ParticleSettings>(static name =>
        {
            // The match is exact and case-sensitive: "hit sparks" gives settings, "Hit Sparks"
            // gives null. Each call builds its own object and burst list, so nothing done to one
            // result reaches the next. The three looks-only presets arrive with cosmetic set,
            // which makes ParticleSystem.Prepare seed them from a separate counter; without it
            // they would use up seeds from the main counter and shift those of systems that start
            // later.
            var s = Create(name);
            // The flag tells a system that this object may be bound in several places.
            // ParticleSystem.Prepare and ReadyInStock see it and swap in a Clone before sizing the
            // particle array; Clone copies the burst list too and clears the flag, so the copying
            // happens once per system. Without the flag, two systems bound to the same object
            // would keep sharing it, and a change to maxParticles or a burst through one would
            // show in the other. Until that swap, writing to a system's settings writes to the
            // shared object. The null test lets an unknown name through without throwing.
            if (s is not null) s.isPreset = true;
            // Null here means that no preset has this name. It goes back to Assets as it is, with
            // no default effect put in its place, so a misspelt name is not hidden behind a
            // working one.
            return s;
        }, static () => Names);
}
