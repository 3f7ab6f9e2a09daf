using System.Globalization;
using ZelkEngine;
using ZelkUtils.Interface.CapitolInterface;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>
/// Turns a chapter container's children named 1, 2, 3, … into its elements, in number order: lesson 1, game 1,
/// lesson 2, game 2, … Children with other names are left alone; a child that has its collider keeps it. Runs once,
/// when the container becomes active.
/// </summary>
public class CapButtonResolver : Component
{
    protected override void Awake()
    {
        var numbered = new List<(int Number, SceneObject Child)>();
        foreach (var child in SceneObject.Transform.Children)
        {
            if (int.TryParse(child.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) numbered.Add((n, child.SceneObject));
            else ZelkEngine.Console.LogWarning("\"" + child.SceneObject.Name + "\" in " + SceneObject.Name + " is not a number; it is no element of the chapter.");
        }
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        Destroy(this);
        ZelkEngine.Console.Log("Chapter elements of " + SceneObject.Name + ": " + string.Join(", ", numbered.Select(x => x.Child.Name)));
        int a = 1;
        for (int i = 0; i < numbered.Count; i++)
        {
            var child = numbered[i].Child;
            var element = child.GetComponent<Element>() ?? child.AddComponent<Element>();
            element.ElementID = a;
            if (i % 2 == 0)
            {
                element.type = CapElementType.LESSON;
                if (child.GetComponent<Collider2D>() is null) child.AddComponent<BoxCollider2D>();
            }
            else
            {
                element.type = CapElementType.GAME;
                if (child.GetComponent<Collider2D>() is null) child.AddComponent<CircleCollider2D>();
                a++;
            }
        }
    }
}
