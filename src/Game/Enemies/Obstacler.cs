/*
 * Animates a trap each frame from two flags: fanActive turns rotatingObstacle and starts the
 * effect, waterActive only starts it.
 */
using Railshot.Platform.Particles;

namespace Railshot.Game.Enemies;

/// <summary>A trap's moving visual: the fan spins, the water flows, once its button is pressed.</summary>
public sealed class Obstacler : Behaviour
{
    public float rotationSpeedx = 12f;
    public float rotationSpeedy = 12f;
    public float rotationSpeedz = 12f;
    public ParticleSystem? obstacleVFX;
    public Transform? rotatingObstacle;
    public bool fanActive;
    public bool waterActive;
    public bool windfxed;
    public bool waterfxed;

    protected override void Update()
    {
        if (fanActive)
        {
            rotatingObstacle?.Rotate(rotationSpeedx, rotationSpeedy, rotationSpeedz);
            // Play runs on the first active frame only; windfxed is not cleared here, so a fan
            // stopped and restarted turns again without replaying the effect.
            if (!windfxed)
            {
                obstacleVFX?.Play();
                windfxed = true;
            }
        }
        if (waterActive && !waterfxed)
        {
            obstacleVFX?.Play();
            waterfxed = true;
        }
    }
}
