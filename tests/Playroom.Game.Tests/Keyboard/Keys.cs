using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Game.Tests.Keyboard;

/// <summary>Reads the keyboard focus of a running screen by the names a person would use.</summary>
internal static class Keys
{
    /// <summary>The name of a control the focus can rest on: its thing's name, or the caption of an immediate-mode button.</summary>
    public static string NameOf(TestHost host, object target) => target switch
    {
        Stage.GuiSlot g => host.DrawList.Items.OfType<DrawText>()
            .First(t => t.Box == host.Stage.FocusSpots().First(s => Equals(s.Target, g)).Screen || Inside(t.Box, host.Stage.FocusSpots().First(s => Equals(s.Target, g)).Screen)).Text,
        Component c => c.Entity.Name,
        _ => target.ToString() ?? "",
    };

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>The Tab order of the screen as it stands.</summary>
    public static string[] TabOrder(TestHost host) => host.Stage.FocusSpots().Select(s => NameOf(host, s.Target)).ToArray();

    public static string Focused(TestHost host) => host.Stage.Focused is { } f ? NameOf(host, f) : "";

    /// <summary>Tabs until the focus rests on the named control; fails when a whole round does not reach it.</summary>
    public static TestHost TabTo(TestHost host, string name)
    {
        var count = host.Stage.FocusSpots().Count;
        for (var i = 0; i <= count; i++)
        {
            host.Key(GameKey.Tab);
            if (Focused(host) == name)
            {
                return host;
            }
        }
        throw new InvalidOperationException($"Tab never reached \"{name}\"; the order is {string.Join(", ", TabOrder(host))}.");
    }
}
