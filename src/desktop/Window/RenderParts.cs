namespace ShootingRange.Desktop.Window;

/// <summary>
/// Parts of the picture that can be switched off to see what each costs (--render-off); a player never
/// needs this. <see cref="Instancing"/> off draws every copy on its own, as a check on the instanced path.
/// </summary>
[Flags]
internal enum RenderParts
{
    None = 0,
    Textures = 1 << 0,
    Lighting = 1 << 1,
    Fog = 1 << 2,
    Scenery = 1 << 3,
    Objects = 1 << 4,
    Shadows = 1 << 5,
    Ui = 1 << 6,
    Instancing = 1 << 8,
    Sorting = 1 << 9,
    // Off, every prop is drawn at full detail and everything is sent whether in view or not.
    Detail = 1 << 10,
    Culling = 1 << 11,
    // Off, each label's text is drawn glyph by glyph every frame, as a check on the cached text.
    TextCache = 1 << 12,
    // Off, no dust, sparks or smoke are drawn (they still fly), to see what they cost.
    Particles = 1 << 13,
}
