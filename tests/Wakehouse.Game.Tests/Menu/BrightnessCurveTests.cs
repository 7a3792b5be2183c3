using Wakehouse.Game.Menu;

namespace Wakehouse.Game.Tests;

public class BrightnessCurveTests
{
    [Theory]
    [InlineData(100, 0.02f, 0.02f)] // the house as it was lit
    [InlineData(100, 0.6f, 0.6f)]
    [InlineData(150, 0.0f, 0.0f)] // black stays black and white white
    [InlineData(150, 1.0f, 1.0f)]
    [InlineData(200, 0.04f, 0.2f)] // a gamma of 2: the square root
    [InlineData(50, 0.5f, 0.25f)] // a gamma of a half: the square
    [InlineData(400, 0.04f, 0.2f)] // beyond the setting's range it holds at the nearest end
    [InlineData(0, 0.5f, 0.25f)]
    public void TheSettingIsAGammaOfItsPercent(int percent, float value, float expected) =>
        Assert.Equal(expected, BrightnessCurve.Apply(value, percent), 4);
}
