using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>The demonstration's talk in a real window: clicked through, then looked at in a picture.</summary>
public class TalkWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_greeting_then_the_question_with_its_answers_beside_the_window()
    {
        using var app = new WindowApp(["--demo", "--now", "2026-04-01T07:30:00"], output: output);
        app.UntilScene(Kuon.Demo.DemoScene.SceneName).Seconds(1);
        // the window is 540 x 960: three quarters of the 720 x 1280 canvas
        app.Press(270, 619, heldFrames: 2).Seconds(5.5); // クオンと話す
        app.Press(270, 841, heldFrames: 2).Seconds(6); // the greeting is complete: on to the question
        var image = app.Shot("talk");
        Assert.Equal((540, 960), (image.Width, image.Height));

        // the question's dark letters on the window's first line, and nothing written below its last line
        int line = CountOnCanvas(image, 54, 1024, 666, 1080, c => c.R < 140);
        int below = CountOnCanvas(image, 54, 1130, 666, 1225, c => c.R < 140);
        // three answer buttons on the right above the window, each unlike the stage's pale ground
        int[] answers = new[] { 0, 1, 2 }.Select(i => CountOnCanvas(image, 380, 570 + i * 107.5f, 680, 620 + i * 107.5f, c => c.G < 200)).ToArray();
        int gap = CountOnCanvas(image, 380, 880, 680, 960, c => c.G < 200);
        // the drawn face's eyes
        int eyes = CountOnCanvas(image, 250, 270, 470, 330, c => c.R < 100);
        output.WriteLine($"line {line}, below {below}, answers {string.Join(' ', answers)}, gap {gap}, eyes {eyes}");
        Assert.True(line > 300, $"the window's first line is empty ({line} letter pixels)");
        Assert.Equal(0, below);
        Assert.All(answers, a => Assert.True(a > 3000, $"an answer button is missing ({a} pixels)"));
        Assert.Equal(0, gap);
        Assert.True(eyes > 500, $"the face is missing ({eyes} pixels)");
        Assert.Equal(0, app.Quit());
    }
}
