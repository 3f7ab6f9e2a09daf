namespace ZelkEngine;

/// <summary>Finding objects by path and measuring them on screen, as the automation protocol sees them.</summary>
internal static class SceneQuery
{
    /// <summary>The first live object (inactive ones included) whose names from the root match "/A/B".</summary>
    public static SceneObject? Resolve(World world, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in new[] { world.Persistent, world.ActiveScene })
            foreach (var root in scene.RootObjects.ToArray())
                if (Descend(root, parts, 0) is { } found) return found;
        return null;

        // Siblings may share a name, so a dead end backs up and tries the next one.
        static SceneObject? Descend(SceneObject o, string[] parts, int i)
        {
            if (o.IsDestroyed || o.Name != parts[i]) return null;
            if (i == parts.Length - 1) return o;
            foreach (var child in o.Transform.Children.ToArray())
                if (Descend(child.SceneObject, parts, i + 1) is { } found) return found;
            return null;
        }
    }

    /// <summary>
    /// The object's screen rectangle in pixels (origin bottom-left) from its preferred enabled bounds
    /// source: collider, then renderer, then rect; world bounds go through the main camera.
    /// </summary>
    public static Rect? ScreenRect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        var sources = o.Components
            .Where(c => !c.IsDestroyed && c.Enabled && c is IWorldBounds or IScreenBounds)
            .Select(c => (Component: c, Kind: c is IWorldBounds wb ? wb.BoundsKind : ((IScreenBounds)c).BoundsKind))
            .OrderBy(s => s.Kind);
        Camera? camera = null;
        foreach (var (c, _) in sources)
        {
            if (c is IWorldBounds world && world.TryGetWorldBounds(out var bounds))
            {
                camera ??= Camera.Main;
                if (camera is not null) return camera.WorldToScreenRect(bounds);
            }
            if (c is IScreenBounds screen && screen.TryGetScreenRect(out var rect)) return rect;
        }
        return null;
    }
}
