using Tarvo.Engine;

/// <summary>Carries a sprite atlas inside an atlas archive's node asset; no behaviour of its own.</summary>
public sealed class AtlasComponent : SceneScript
{
    public SpriteAtlas? spriteAtlas;
}
