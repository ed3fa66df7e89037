namespace Playroom.Desktop.Tests;

/// <summary>Pictures are loaded near the size the screen shows them: never much enlarged, never far larger than needed.</summary>
public sealed class PictureLevelTests
{
    [Fact]
    public void LoadsEachPictureNearTheSizeItIsShownAt()
    {
        for (var scale = 0.07f; scale <= 3f; scale *= 1.03f)
        {
            var factor = TextureCache.FactorOf(TextureCache.LevelFor(scale));
            // Past its own size a picture is enlarged anyway; below, at most by a quarter.
            Assert.True(factor * 1.25f >= MathF.Min(scale, 1.25f), $"shown at {scale}, loaded at {factor}: enlarged too much");
            Assert.True(factor <= MathF.Max(1f, scale * 1.8f), $"shown at {scale}, loaded at {factor}: far larger than needed");
        }
        Assert.Equal(0, TextureCache.LevelFor(1f));
        Assert.Equal(0, TextureCache.LevelFor(0f));
        Assert.Equal(0, TextureCache.LevelFor(float.NaN));
        Assert.Equal(6, TextureCache.LevelFor(0.001f));
    }
}
