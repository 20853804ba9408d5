namespace ShootingRange.Platform.Effects;

/// <summary>How a particle is drawn: every one is a flat shape turned to face the camera.</summary>
public enum ParticleShape
{
    /// <summary>A soft round puff, fading to nothing at its rim: dust, smoke, sand, spray.</summary>
    Puff,
    /// <summary>A small hard-edged tumbling flake: chips of brick, splinters, shards, debris.</summary>
    Chip,
    /// <summary>A bright streak drawn along its flight: sparks, glints.</summary>
    Spark,
    /// <summary>A soft puff drawn bright: the flash of a blast.</summary>
    Flash,
    /// <summary>A small four-pointed twinkle that flickers as it tumbles: glass catching the light.</summary>
    Glint,
}
