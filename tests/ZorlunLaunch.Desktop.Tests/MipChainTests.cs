using System.Runtime.InteropServices;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Desktop.Tests;

public sealed unsafe class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 5)]
    [InlineData(1024, 1024, 11, 1398101)]
    [InlineData(5, 3, 3, 15 + 2 + 1)] // 5x3, 2x1, 1x1: each side halved and rounded down, never below one
    [InlineData(1, 8, 4, 8 + 4 + 2 + 1)]
    [InlineData(2040, 1320, 11, -1)]
    public void TheChainHasTheLevelsTheGpuCounts(int width, int height, int levels, long pixels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        if (pixels >= 0)
        {
            Assert.Equal(pixels, MipChain.PixelCount(width, height));
        }
    }

    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheBlockAboveAndAnOddEdgeIsLeftOut()
    {
        // 3x2: the first 2x2 block averages to one pixel, the third column has no partner and is dropped.
        Color32[] top =
        [
            new(0, 0, 0, 255), new(255, 0, 10, 255), new(9, 9, 9, 9),
            new(255, 255, 1, 0), new(0, 255, 2, 0), new(9, 9, 9, 9),
        ];
        Color32* chain = MipChain.Build(top, 3, 2, out int levels);
        try
        {
            Assert.Equal(2, levels);
            Assert.Equal(top, new ReadOnlySpan<Color32>(chain, 6).ToArray());
            // Blue: the row means 5 and 2 (halves up), then their mean 4; a plain rounded mean would say 3.
            Assert.Equal(new Color32(128, 128, 4, 128), chain[6]);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    [Fact]
    public void AFourByFourCheckerFadesToItsMeanAndEndsInOnePixel()
    {
        var top = new Color32[16];
        for (int i = 0; i < top.Length; i++)
        {
            top[i] = ((i % 4) + (i / 4)) % 2 == 0 ? new Color32(200, 0, 0, 255) : new Color32(0, 0, 100, 255);
        }

        Color32* chain = MipChain.Build(top, 4, 4, out int levels);
        try
        {
            Assert.Equal(3, levels);
            var half = new Color32(100, 0, 50, 255);
            Assert.All(new ReadOnlySpan<Color32>(chain + 16, 4).ToArray(), p => Assert.Equal(half, p));
            Assert.Equal(half, chain[20]);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    [Fact]
    public void TooFewPixelsForTheSizeAreRefused() =>
        Assert.Throws<ArgumentException>(() => { MipChain.Build(new Color32[3], 2, 2, out _); });
}
