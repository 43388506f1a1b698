namespace Quiltora.Engine;

/// <summary>Replays a particle burst at a steady rhythm for the bench scene.</summary>
internal sealed class BenchBurst : Component
{
    public ParticleEffect? Effect;
    public float Every = 1.5f;
    private float wait;

    protected override void Update()
    {
        wait -= SceneObject.World?.Clock.DeltaTime ?? 0f;
        if (wait <= 0 && Effect != null)
        {
            wait = Every;
            Effect.Play();
        }
    }
}
