namespace Lowlight.Engine.Animation;

/// <summary>The integer id of an animator parameter or a "Layer.State" name.</summary>
public static class AnimatorId
{
    /// <summary>32-bit FNV-1a over the name's UTF-16 code units; the same text always gives the same id.</summary>
    public static int Of(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name)
            {
                hash = (hash ^ (byte)ch) * 16777619u;
                hash = (hash ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)hash;
        }
    }
}
