using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Writes "finished" and "finishedasd" once, in the first frame in which no bottle stack is left.</summary>
public sealed class bottlestackcome : Component
{
    private bool asd;

    protected override void OnUpdate()
    {
        if (asd || Host.FindWithTag("bottlesstack") is not null) return;
        asD();
        Log.Write("finishedasd");
        asd = true;
    }

    public void asD()
    {
        if (!asd) Log.Write("finished");
    }
}
