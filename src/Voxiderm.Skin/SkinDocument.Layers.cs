namespace Voxiderm.Skin;

/// <summary>The document's work layers: the stack, its operations, compositing and their steps.</summary>
public sealed partial class SkinDocument
{
    /// <summary>The most work layers a skin has; an operation that would make more is refused.</summary>
    public const int MaxLayers = 64;

    public const string AddLayerLabel = "New layer", DeleteLayerLabel = "Delete layer", DuplicateLayerLabel = "Duplicate layer",
        RenameLayerLabel = "Rename layer", MoveLayerLabel = "Move layer", HideLayerLabel = "Hide layer", ShowLayerLabel = "Show layer",
        LockLayerLabel = "Lock layer", UnlockLayerLabel = "Unlock layer", LayerOpacityLabel = "Layer opacity",
        LayerBlendLabel = "Layer blend", LayerCoverLabel = "Layer cover", MergeDownLabel = "Merge down";

    private readonly List<WorkLayer> stack = new();
    private int nextLayerId = 1;

    /// <summary>The work layers, from the one just above the skin's own up to the top.</summary>
    public IReadOnlyList<WorkLayer> layers => stack;

    /// <summary>The layer painting goes to; null for the skin's own layers.</summary>
    public WorkLayer? paintLayer { get; private set; }

    /// <summary>The layer of id <paramref name="id"/> in the stack, or null.</summary>
    public WorkLayer? LayerOf(int id) => stack.Find(l => l.id == id);

    /// <summary>Chooses the layer painting goes to (null: the skin's own). No step of the history: it changes no colour.</summary>
    public void ChoosePaintLayer(WorkLayer? layer)
    {
        if (layer != null) Check(layer);
        if (layer == paintLayer) return;
        using var scope = Edit();
        paintLayer = layer;
        restacked = true;
    }

    // ------------------------------------------------------------ compositing

    /// <summary>Texel <paramref name="t"/> as drawn: the skin's own colour with each visible layer that covers its part put over it.</summary>
    private Color Compose(int t)
    {
        var c = texels[t];
        if (stack.Count == 0 || !shown[t]) return c;
        bool cloth = clothing[t];
        foreach (var layer in stack)
        {
            var p = layer.properties;
            if (p.visible && p.Covers(cloth)) c = LayerBlending.Over(c, layer.texels[t], p.opacity, p.blend);
        }
        return c;
    }

    /// <summary>Every texel composed again, after the stack or a layer's look changed; the views hear of those that changed.</summary>
    private void RecomposeAll()
    {
        for (int t = 0; t < Size * Size; t++)
        {
            var c = Compose(t);
            if (CellChange.SameBits(c, composed[t])) continue;
            Touch(t);
            composed[t] = c;
        }
    }

    // ------------------------------------------------------------ writing the layers

    private void WriteLayer(WorkLayer layer, int t, Color color, bool compose = true)
    {
        if (!replaying) Record().LayerTexel(layer, t);
        layer.texels[t] = color;
        if (!paintedInScope.Contains(layer)) paintedInScope.Add(layer);
        if (!compose) return;
        Touch(t);
        composed[t] = Compose(t);
    }

    internal List<LayerEntry> Entries() => stack.ConvertAll(l => new LayerEntry(l.id, l.properties));

    private void Restacking()
    {
        if (!replaying) Record().Stack();
        restacked = true;
    }

    private void Insert(WorkLayer layer, int index)
    {
        Restacking();
        stack.Insert(index, layer);
    }

    /// <summary>Empties <paramref name="layer"/> (its colours go into the step) and takes it out of the stack; the layer below it is then painted on.</summary>
    private void Remove(WorkLayer layer)
    {
        for (int t = 0; t < Size * Size; t++)
            if (!CellChange.SameBits(layer.texels[t], Color.Clear)) WriteLayer(layer, t, Color.Clear, compose: false);
        Restacking();
        int at = stack.IndexOf(layer);
        stack.RemoveAt(at);
        if (paintLayer == layer) paintLayer = at > 0 ? stack[at - 1] : null;
    }

    private void RemoveAllLayers()
    {
        if (stack.Count == 0) return;
        for (int k = stack.Count - 1; k >= 0; k--) Remove(stack[k]);
        RecomposeAll();
    }

    private WorkLayer NewLayer(LayerProperties properties) => new(nextLayerId++, properties);

    private void Check(WorkLayer layer)
    {
        if (!stack.Contains(layer)) throw new ArgumentException($"{layer} is not in this skin's stack.", nameof(layer));
    }

    private void CheckRoom()
    {
        if (stack.Count >= MaxLayers) throw new InvalidOperationException($"A skin has at most {MaxLayers} work layers.");
    }

    /// <summary>
    /// <paramref name="write"/> as one step labelled <paramref name="label"/>: inside a held transaction of
    /// that label (a slider's drag, press to release, held as <see cref="Hold"/>(<see cref="LayerOpacityLabel"/>))
    /// as part of it, inside a begun one as part of that; any other held one is committed first.
    /// </summary>
    private void LayerStep(string label, Action write)
    {
        if (open is { held: true, loose: false } && open.label == label)
        {
            using var scope = Edit();
            write();
            return;
        }
        Change(label, () =>
        {
            using var scope = Edit();
            write();
        });
    }

    // ------------------------------------------------------------ the operations

    /// <summary>
    /// A new empty layer named <paramref name="name"/> ("Layer N" when none), covering <paramref name="cover"/>,
    /// just above the layer painted on (just above the skin's own when it is painted on), or at
    /// <paramref name="index"/> when given; it is then painted on. One step.
    /// </summary>
    public WorkLayer AddLayer(string? name = null, LayerCover cover = LayerCover.Both, int? index = null)
    {
        CheckRoom();
        int at = index ?? (paintLayer == null ? 0 : stack.IndexOf(paintLayer) + 1);
        if ((uint)at > (uint)stack.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var layer = NewLayer(new LayerProperties(string.IsNullOrWhiteSpace(name) ? FreeName() : name) { cover = cover });
        LayerStep(AddLayerLabel, () =>
        {
            Insert(layer, at);
            paintLayer = layer;
        });
        return layer;
    }

    private string FreeName()
    {
        for (int n = stack.Count + 1; ; n++)
            if (!stack.Exists(l => l.name == $"Layer {n}")) return $"Layer {n}";
    }

    /// <summary>Takes <paramref name="layer"/> out, with its colours (undo brings them back). One step.</summary>
    public void DeleteLayer(WorkLayer layer)
    {
        Check(layer);
        LayerStep(DeleteLayerLabel, () =>
        {
            Remove(layer);
            RecomposeAll();
        });
    }

    /// <summary>A copy of <paramref name="layer"/>, named "… copy", just above it and then painted on. One step.</summary>
    public WorkLayer DuplicateLayer(WorkLayer layer)
    {
        Check(layer);
        CheckRoom();
        var copy = NewLayer(layer.properties with { name = layer.name + " copy" });
        LayerStep(DuplicateLayerLabel, () =>
        {
            Insert(copy, stack.IndexOf(layer) + 1);
            for (int t = 0; t < Size * Size; t++)
                if (!CellChange.SameBits(layer.texels[t], Color.Clear)) WriteLayer(copy, t, layer.texels[t], compose: false);
            paintLayer = copy;
            RecomposeAll();
        });
        return copy;
    }

    /// <summary>Moves <paramref name="layer"/> to <paramref name="index"/> of the stack (0 the lowest), the others keeping their order. One step.</summary>
    public void MoveLayer(WorkLayer layer, int index)
    {
        Check(layer);
        if ((uint)index >= (uint)stack.Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (stack.IndexOf(layer) == index) return;
        LayerStep(MoveLayerLabel, () =>
        {
            Restacking();
            stack.Remove(layer);
            stack.Insert(index, layer);
            RecomposeAll();
        });
    }

    /// <summary>Gives <paramref name="layer"/> other properties (<paramref name="properties"/>) as one step labelled <paramref name="label"/>.</summary>
    public void SetLayerProperties(WorkLayer layer, LayerProperties properties, string label)
    {
        Check(layer);
        if (layer.properties == properties) return;
        LayerStep(label, () =>
        {
            Restacking();
            var was = layer.properties;
            layer.properties = properties;
            if (was.visible != properties.visible || was.opacity != properties.opacity || was.blend != properties.blend || was.cover != properties.cover)
                RecomposeAll();
        });
    }

    /// <summary>Gives <paramref name="layer"/> another name (cut at <see cref="LayerProperties.MaxNameLength"/>); a blank one keeps the name it has.</summary>
    public void RenameLayer(WorkLayer layer, string name)
    {
        var renamed = layer.properties with { name = name };
        if (renamed.name.Length > 0) SetLayerProperties(layer, renamed, RenameLayerLabel);
    }

    public void SetLayerVisible(WorkLayer layer, bool visible) =>
        SetLayerProperties(layer, layer.properties with { visible = visible }, visible ? ShowLayerLabel : HideLayerLabel);

    public void SetLayerLocked(WorkLayer layer, bool locked) =>
        SetLayerProperties(layer, layer.properties with { locked = locked }, locked ? LockLayerLabel : UnlockLayerLabel);

    /// <summary>The layer's opacity (0..1); inside a held transaction (a slider's drag) the whole drag is one step.</summary>
    public void SetLayerOpacity(WorkLayer layer, float opacity) => SetLayerProperties(layer, layer.properties with { opacity = opacity }, LayerOpacityLabel);

    public void SetLayerBlend(WorkLayer layer, LayerBlend blend) => SetLayerProperties(layer, layer.properties with { blend = blend }, LayerBlendLabel);

    public void SetLayerCover(WorkLayer layer, LayerCover cover) => SetLayerProperties(layer, layer.properties with { cover = cover }, LayerCoverLabel);

    /// <summary>
    /// Puts <paramref name="layer"/> into the one below it (into the skin's own layers when it is the
    /// lowest) and takes it out, as one step. Where it covers the texel's part, the one below takes
    /// the layer composed over it (its opacity and blend, nothing when hidden), the one below's own
    /// opacity first made part of its colours (it is then 1); it keeps its name, blend and
    /// visibility, and covers what either covered. Two normal layers look as they did. Refused onto a locked layer.
    /// </summary>
    public void MergeDown(WorkLayer layer)
    {
        Check(layer);
        int at = stack.IndexOf(layer);
        var below = at > 0 ? stack[at - 1] : null;
        if (below is { locked: true }) throw new InvalidOperationException($"{below} is locked: nothing is merged into it.");
        var p = layer.properties;
        LayerStep(MergeDownLabel, () =>
        {
            for (int t = 0; t < Size * Size; t++)
            {
                if (!shown[t]) continue;
                bool cloth = clothing[t];
                Color under = below == null ? texels[t] : below.properties.Covers(cloth) ? Faded(below.texels[t], below.opacity) : Color.Clear;
                var merged = p.visible && p.Covers(cloth) ? LayerBlending.Over(under, layer.texels[t], p.opacity, p.blend) : under;
                if (below == null)
                {
                    if (!CellChange.SameBits(merged, texels[t])) Write(t, merged);
                }
                else if (below.properties.Covers(cloth) || p.Covers(cloth))
                {
                    if (!CellChange.SameBits(merged, below.texels[t])) WriteLayer(below, t, merged, compose: false);
                }
            }
            if (below != null)
            {
                Restacking();
                below.properties = below.properties with { opacity = 1f, cover = Union(below.cover, p.cover) };
            }
            Remove(layer);
            if (below != null) paintLayer = below;
            else if (paintLayer == null || !stack.Contains(paintLayer)) paintLayer = null;
            RecomposeAll();
        });
    }

    private static Color Faded(Color c, float opacity) => opacity >= 1f ? c : new Color(c.r, c.g, c.b, c.a * opacity);

    private static LayerCover Union(LayerCover a, LayerCover b) => a == b ? a : LayerCover.Both;

    // ------------------------------------------------------------ the skin with its layers

    /// <summary>
    /// Replaces the whole skin with <paramref name="skin"/>: the skin's own texels, its arms and its work
    /// layers (texels no face of those arms shows become transparent), the layer it names painted on.
    /// Each layer gets a new id, unless <paramref name="keepIds"/> (the autosave read back, whose
    /// history names them) and the ids are all set and different.
    /// </summary>
    public void Replace(LayeredSkin skin, bool keepIds = false)
    {
        if (skin.layers.Count > MaxLayers) throw new ArgumentException($"A skin has at most {MaxLayers} work layers.", nameof(skin));
        // An id is kept only where it cannot stand for two layers in one step.
        keepIds &= skin.layers.All(l => l.id > 0 && LayerOf(l.id) == null) && skin.layers.Select(l => l.id).Distinct().Count() == skin.layers.Count;
        using var scope = Edit();
        RemoveAllLayers();
        SetArms(skin.arms);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int t = x + y * Size;
                var c = shown[t] ? skin.skin.GetPixel32(x, y).ToColor() : Color.Clear;
                if (!CellChange.SameBits(c, texels[t])) Write(t, c);
            }
        var made = new List<WorkLayer>();
        foreach (var sheet in skin.layers)
        {
            WorkLayer layer;
            if (keepIds)
            {
                layer = new WorkLayer(sheet.id, sheet.properties);
                nextLayerId = Math.Max(nextLayerId, sheet.id + 1);
            }
            else layer = NewLayer(sheet.properties);
            Insert(layer, stack.Count);
            for (int t = 0; t < Size * Size; t++)
            {
                if (!shown[t]) continue;
                var c = sheet.picture.GetPixel32(t % Size, t / Size).ToColor();
                if (!CellChange.SameBits(c, Color.Clear)) WriteLayer(layer, t, c, compose: false);
            }
            made.Add(layer);
        }
        paintLayer = skin.paintLayer is { } p ? made[p] : null;
        RecomposeAll();
        Loaded?.Invoke();
        Replaced?.Invoke();
    }

    /// <summary>The skin with its layers as a layered file holds them (8 bits a channel), each layer with its id, and the skin as drawn.</summary>
    public LayeredSkin ToLayered()
    {
        var sheets = stack.ConvertAll(l => new LayerSheet(l.properties, l.ToPicture(), l.id));
        int at = paintLayer == null ? -1 : stack.IndexOf(paintLayer);
        return new LayeredSkin(SkinPicture(), arms, sheets, at < 0 ? null : at, ToPicture());
    }

    /// <summary>
    /// The skin with its layers as <see cref="ToLayered"/> gives it, its colours copied now and made
    /// into pictures by the call returned, on any thread: what an autosave takes on the main thread.
    /// </summary>
    public Func<LayeredSkin> CaptureLayered()
    {
        var own = (Color[])texels.Clone();
        var drawn = (Color[])composed.Clone();
        var sheets = stack.ConvertAll(l => (l.properties, l.id, colours: (Color[])l.texels.Clone()));
        int at = paintLayer == null ? -1 : stack.IndexOf(paintLayer);
        var armsNow = arms;
        return () => new LayeredSkin(PictureOf(own), armsNow, sheets.ConvertAll(s => new LayerSheet(s.properties, PictureOf(s.colours), s.id)),
            at < 0 ? null : at, PictureOf(drawn));
    }

    // ------------------------------------------------------------ undo and redo

    /// <summary>Writes the layers' part of a step back: the stack it names (layers made again empty), then their texels.</summary>
    private void ApplyLayers(LayerChange change, bool forward)
    {
        var target = forward ? change.stackAfter : change.stackBefore;
        var byId = stack.ToDictionary(l => l.id);
        if (target != null)
            foreach (var e in target)
                if (!byId.ContainsKey(e.id))
                {
                    byId[e.id] = new WorkLayer(e.id, e.properties);
                    nextLayerId = Math.Max(nextLayerId, e.id + 1);
                }
        foreach (var list in change.texels)
        {
            if (!byId.TryGetValue(list.layer, out var layer)) continue;
            for (int k = 0; k < list.Count; k++)
            {
                int t = list.texels[k];
                WriteLayer(layer, t, forward ? list.after[k] : list.before[k], compose: target == null);
            }
        }
        if (target == null) return;
        stack.Clear();
        foreach (var e in target)
        {
            var layer = byId[e.id];
            layer.properties = e.properties;
            stack.Add(layer);
        }
        int paint = forward ? change.paintAfter : change.paintBefore;
        paintLayer = paint == LayerChange.SkinItself ? null : LayerOf(paint);
        restacked = true;
        RecomposeAll();
    }
}
