/*
 * Pins which log lines RaylibLog.FatalMessage turns into a start-up failure text and which give
 * null. In these rows the GLFW error number decides: 65550, 65543, 65542 and 65545 yield a
 * message, while 65544 yields null. A GLFW line without a number, one with x in its place and a
 * line from another source also yield null.
 */
using Halvora.Engine.Hosting;

namespace Halvora.Engine.Tests.Hosting;

public class RaylibLogTests
{
    /// <summary>
    /// The expected text is only a fragment, so the last two rows leave whatever follows "OpenGL
    /// 3.3" unchecked.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", "no graphical display could be opened (X11: The DISPLAY environment variable is missing)")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "it needs OpenGL 3.3, which this graphics driver does not offer (GLX: Failed to create context: GLXBadFBConfig)")]
    [InlineData("GLFW: Error: 65542 Description: WGL: The driver does not appear to support OpenGL", "it needs OpenGL 3.3")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "it needs OpenGL 3.3")]
    public void WindowSystemErrorsThatLeaveNoWindowGiveOneClearMessage(string line, string expected)
    {
        var message = RaylibLog.FatalMessage(line);
        Assert.NotNull(message);
        Assert.StartsWith("Halvora could not start: ", message, StringComparison.Ordinal);
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to set the window icon")]
    [InlineData("GLFW: Failed to initialize GLFW")]
    [InlineData("TEXTURE: Failed to load texture")]
    [InlineData("GLFW: Error: x Description: y")]
    public void OtherMessagesAreOnlyLogged(string line) => Assert.Null(RaylibLog.FatalMessage(line));
}
