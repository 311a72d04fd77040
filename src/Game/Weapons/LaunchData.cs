using System.Globalization;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>What the fixed-apex solver answers: the launch velocity and the flight time to the target.</summary>
public readonly record struct LaunchData(Vector3 initialVelocity, float timeToTarget);
