using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The movies' ticket torn along its dashed line: the model at the top with a question mark over the missing half,
/// four halves to choose from on the road below. A design is the ticket's colour.
/// </summary>
public static class MatchTicketScene
{
    public const int Chapter = 3, GameNumber = 5;

    public const int Tickets = 4;

    /// <summary>The ticket designs: one colour each.</summary>
    public static readonly string[] Designs = ["#e53935", "#ffd93b", "#2fbf71", "#3d6fd1", "#ff5c9a", "#9c6ade"];

    private const float TicketWidth = 4.6f, TicketsStep = 3.4f, TicketsY = -2.4f;
    private static readonly Vector2 ModelAt = new(0, 1.5f);

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var board = new SceneObject("Board");
        var whole = SceneArt.Variants("common/ticket", "COLOR", Designs);
        var halves = whole.Select(t => new[] { Half(t, 0), Half(t, 1) }).ToArray();
        float scale = whole[0] is { } w ? TicketWidth / w.Size.X : 1;
        float halfWidth = TicketWidth / 2;
        var halfSize = new Vector2(halfWidth, (whole[0]?.Size.Y ?? halfWidth) * scale);

        var top = new ObjectSequence[2];
        for (int h = 0; h < 2; h++)
        {
            top[h] = Ticket("TopTicket" + h, board.Transform, ModelAt + new Vector2((h - 0.5f) * halfWidth, 0), halves, scale, order: 1);
            foreach (var design in top[h].children) design.GetComponent<ObjectSequence>()!.setCurrentChildIndex(h);
        }

        var panel = SceneArt.Sprite("QuestionPanel", board.Transform, "cap3game5/panel", ModelAt, halfWidth, order: 3);
        var mark = SceneArt.Sprite("QuestionMark", panel.Transform, "cap3game5/question", Vector2.Zero, order: 4);
        if (mark.Sprite is { } m && panel.Sprite is { } p) mark.Transform.LocalScale = new Vector3(0.7f * p.Size.Y / m.Size.Y);

        var bottom = new ObjectSequence[Tickets];
        for (int i = 0; i < Tickets; i++)
        {
            bottom[i] = Ticket("Ticket" + i, board.Transform, new Vector2((i - (Tickets - 1) / 2f) * TicketsStep, TicketsY), halves, scale, order: 5);
            SceneArt.Clickable(bottom[i], halfSize);
        }

        kit.AddGame<MatchTicket>("MatchTicket", game =>
        {
            game.topTickets = top;
            game.bottomTickets = bottom;
            game.quastionPanelTransform = panel.Transform;
            game.quastionPanelRenderer = panel;
            game.quastionRenderer = mark;
        });
    }

    /// <summary>A ticket half that can show any design (child d) and either half of it (its child 0 left, 1 right).</summary>
    private static ObjectSequence Ticket(string name, Transform parent, Vector2 at, Sprite?[][] halves, float scale, int order) =>
        SceneArt.Sequence(name, parent, at, halves.Length, (d, under) =>
            SceneArt.Sequence(name + "_" + d, under, Vector2.Zero, 2, (h, design) =>
            {
                var half = SceneArt.Sprite(name + "_" + d + "_" + h, design, halves[d][h], Vector2.Zero, order: order);
                half.Transform.LocalScale = new Vector3(scale, scale, 1);
                return half.SceneObject;
            }).SceneObject);

    /// <summary>The left (0) or right (1) half of a picture, cut down its middle.</summary>
    private static Sprite? Half(Sprite? whole, int half)
    {
        if (whole is null) return null;
        var r = whole.Rect;
        return Sprite.Create(whole.Texture, new Rect(r.X + half * r.Width / 2, r.Y, r.Width / 2, r.Height), new Vector2(0.5f, 0.5f), whole.PixelsPerUnit);
    }
}
