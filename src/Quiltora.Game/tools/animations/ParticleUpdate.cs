using System.Collections;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>Deactivates its object once its particle effect has finished, checking from one second after it is enabled.</summary>
public sealed class ParticleUpdate : Component
{
    public ParticleEffect? particle;

    protected override void OnEnable() => Invoke(nameof(StartCkeck), 1f);

    protected override void OnDisable() => StopAllRoutines();

    public void StartCkeck() => StartRoutine(Check());

    private IEnumerator Check()
    {
        while (true)
        {
            if (particle == null || !particle.IsPlaying)
            {
                SceneObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}
