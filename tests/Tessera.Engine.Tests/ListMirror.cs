using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.Tests;

/// <summary>
/// What a renderer that follows a kept draw list holds: after a build that kept the layout, only the commands named
/// changed are taken again; after a new layout, those that stand as they were are moved over from where they stood;
/// nothing while the version stands.
/// </summary>
internal sealed class ListMirror
{
    private DrawCommand[] commands = [];
    private (Vector2 Min, Vector2 Max)[] masks = [];
    private Rgba background;
    private int version = -1;
    private int layout = -1;

    public void Follow(DrawList list)
    {
        if (list.Version == version) return;
        if (list.Layout == layout && list.Version == version + 1)
        {
            Assert.Equal(commands.Length, list.Count);
            foreach (int k in list.Changed) commands[k] = list.Commands[k];
            masks = list.Masks.ToArray();
        }
        else if (list.Version == version + 1 && list.Before.Length > 0)
        {
            Assert.Equal(list.Count, list.Before.Length);
            DrawCommand[] was = commands;
            commands = new DrawCommand[list.Count];
            for (int k = 0; k < commands.Length; k++)
            {
                commands[k] = list.Before[k] >= 0 ? was[list.Before[k]] : list.Commands[k];
                // One named akin stood with the same picture or text, and only a command not kept has one.
                int akin = list.Akin[k];
                if (akin < 0) continue;
                Assert.True(list.Before[k] < 0);
                Assert.Equal((was[akin].Kind, was[akin].Name), (commands[k].Kind, commands[k].Name));
            }
            masks = list.Masks.ToArray();
        }
        else
        {
            commands = list.Commands.ToArray();
            masks = list.Masks.ToArray();
        }
        background = list.Background;
        version = list.Version;
        layout = list.Layout;
    }

    public string Describe() => Describe(commands, masks, background);

    /// <summary>
    /// Every field of every command that draws and of every mask, one line each, so a difference reads plainly. A
    /// command that draws nothing is left out: a kept list holds one where something stopped being drawn.
    /// </summary>
    public static string Describe(DrawList l) => Describe(l.Commands.ToArray(), l.Masks.ToArray(), l.Background);

    private static string Describe(IEnumerable<DrawCommand> commands, IEnumerable<(Vector2 Min, Vector2 Max)> masks, Rgba background) =>
        string.Join("\n", commands.Where(c => c.Kind != DrawKind.None).Select(c => Describe(c))
            .Concat(masks.Select(m => $"mask {m.Min} {m.Max}")).Append($"background {background}"));

    public static string Describe(DrawCommand c) =>
        $"{c.Kind} {c.Name} {c.Center} {c.Size} {c.Angle} {c.Tint} {c.Slice} {c.FontSize} {c.Align} {c.Outline} {c.Ellipsis} {c.Masked} {c.IsNumber} {c.Number}";
}
