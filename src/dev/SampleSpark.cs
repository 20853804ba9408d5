using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>A short-lived copy of a template that destroys itself after a random moment.</summary>
public sealed class SampleSpark : Component
{
    public float minLife = 0.2f;
    public float maxLife = 1f;

    protected override void OnStart()
    {
        float life = Random.Range(minLife, maxLife);
        Log.Write("sample: spark " + (Transform.GetSiblingIndex() + 1) + " burns for " + life.ToString("0.00") + " s");
        Destroy(Owner, life);
    }
}
