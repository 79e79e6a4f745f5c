namespace Engine.Animation;

/// <summary>Skeleton data of an animated figure: bones, slots, skins and animations, loaded from a rig file.</summary>
public sealed class SkeletonData
{
    public SkeletonData(string name) => Name = name;

    /// <summary>The rig's name (its file name under assets/characters without extension).</summary>
    public string Name { get; }
}
