namespace Huedasher.Engine;

/// <summary>
/// Builds fresh object trees from templates. The whole tree is built asleep (objects, transforms,
/// components, member values), then woken at once, so every Awake and OnEnable sees its children and
/// its own values already in place; they run in tree order.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>Builds the tree under <paramref name="parent"/> (or at the root); null, logged, if a setter threw.</summary>
    public static GameObject? Instantiate(Scene scene, Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = scene.CreateUnderConstruction(template.Root.Name, parent);
        try
        {
            Fill(scene, root, template.Root);
        }
        catch (Exception ex) when (!scene.RethrowExceptions)
        {
            scene.Log.Error($"{template.Source}: building '{root.Transform.GetPath()}' failed: {ex.Message}");
            scene.DestroyImmediate(root);
            return null;
        }
        catch
        {
            scene.DestroyImmediate(root);
            throw;
        }
        scene.FinishConstruction(root);
        return root;
    }

    private static void Fill(Scene scene, GameObject go, TemplateNode node)
    {
        go.Tag = node.Tag;
        go.Layer = node.Layer;
        if (!node.Active) go.SetActive(false);
        var t = go.Transform;
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;

        foreach (var comp in node.Components)
        {
            var c = go.AddComponent(comp.Type);
            if (!comp.Enabled) c.Enabled = false;
            foreach (var v in comp.Values)
            {
                try { v.Member.SetValue(c, v.Value); }
                catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
                {
                    throw new InvalidOperationException($"{comp.Type.Name}.{v.Member.Name}: {ex.InnerException.Message}", ex.InnerException);
                }
            }
        }
        foreach (var childNode in node.Children)
        {
            var child = scene.CreateUnderConstruction(childNode.Name, t);
            Fill(scene, child, childNode);
        }
    }
}
