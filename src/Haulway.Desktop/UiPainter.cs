/*
 * Turns laid-out UI entries and GUI command lists into raylib calls, adding a matching DrawOp to
 * Recording for shapes, textures and clip changes when one is set. DrawCanvases walks the UiWorld
 * entries and hands each to a method for its graphic; DrawGuiAndOverlays feeds command lists to
 * Draw. Both store the window height first, because ToTop needs it to flip layout rectangles,
 * while GUI commands already count from the top. The two paths meet in the same small helpers
 * (Panel, Outline, DrawTexture, SetClip) and share one clip state and one list of text lines, so a
 * method that narrows the clip has to put it back.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Raylib_cs;
using EColor = Haulway.Engine.Color;
using EFontStyle = Haulway.Engine.FontStyle;
using EImage = Haulway.Engine.UI.Image;
using ERect = Haulway.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace Haulway.Desktop;

/// <summary>
/// Draws the UI from the engine's layout (canvases in order, masks as clip rectangles), the open
/// dropdown list over everything, then the immediate-mode GUI commands and the screen overlays.
/// Window pixels here are from the top-left; the layout's rectangles are turned round on the way.
/// </summary>
internal sealed class UiPainter
{
    readonly FontSet fonts;
    readonly GpuCache gpu;
    /// <summary>
    /// Scratch list refilled by each TextLayout.BreakLines call, so its content is good only until
    /// the next text is laid out.
    /// </summary>
    readonly List<TextLine> lines = new();
    /// <summary>
    /// Each level holds its rectangle already intersected with the levels below, so the top entry
    /// alone is the clip in force and a pop needs no recomputation.
    /// </summary>
    readonly ERect[] clipStack = new ERect[32];
    readonly GuiCommandList overlayCommands = new();
    int clipDepth;
    int screenHeight;
    int screenWidth;
    /// <summary>
    /// With currentClip, mirrors the scissor state set in raylib. Only SetClip may change the pair;
    /// a direct scissor call elsewhere would make its early return skip a change that is needed.
    /// currentClip has a meaning only while this is true.
    /// </summary>
    bool clipOn;
    ERect currentClip;

    /// <summary>Where this frame's draws are recorded, or null (the usual case).</summary>
    public FrameRecording? Recording { get; set; }

    public UiPainter(FontSet fonts, GpuCache gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
    }

    public void DrawCanvases(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        // raylib queues vertices and draws them later under whatever state is then current, so
        // what is pending goes out before culling changes. Culling is off because a radial fill
        // winds its triangles one way or the other depending on its direction, and one of the two
        // would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var count = UiWorld.EntryCount;
        for (var i = 0; i < count; i++)
        {
            var e = UiWorld.GetEntry(i);
            // Set before the kind is looked at, so a caret entry is cut by its mask just as a
            // graphic is.
            SetClip(e.Clipped, e.Clipped ? ToTop(e.Clip) : default);
            if (e.Kind == UiEntryKind.AfterChildren)
            {
                if (e.Rect.DrawnAfterChildren is InputField field)
                {
                    DrawCaret(field);
                }

                continue;
            }

            switch (e.Graphic)
            {
                case EImage image:
                    DrawImage(image);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
                case RawImage raw:
                    DrawRawImage(raw);
                    break;
            }
        }

        // Drops the last entry's mask, which would otherwise cut the dropdown list.
        SetClip(false, default);
        var open = EventSystem.Current.OpenDropdown;
        if (open != null && open.IsExpanded)
        {
            DrawDropdownList(open);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the immediate-mode GUI of this frame and then the screen overlays.</summary>
    public void DrawGuiAndOverlays(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Draw(GUI.FrameCommands);
        for (var i = 0; i < ScreenOverlays.Count; i++)
        {
            var o = ScreenOverlays.Get(i);
            if (!o.Visible)
            {
                continue;
            }

            overlayCommands.Clear();
            try
            {
                o.Draw(overlayCommands);
            }
            catch (Exception e)
            {
                // A failing overlay does not stop the others. The commands it added before it
                // threw are still drawn below, and the list is cleared before the next overlay
                // fills it.
                Haulway.Engine.Debug.LogError($"screen overlay {o.GetType().Name} failed to draw: {e}");
            }

            Draw(overlayCommands);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The layout counts y from the bottom, so a rectangle's upper edge, YMax, gives its y from the
    /// top. In a window 720 high, Y 100 with Height 50 has YMax 150 and becomes y 570.
    /// </summary>
    ERect ToTop(ERect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    void SetClip(bool on, ERect clip)
    {
        // While clipping stays off the rectangle does not matter. Leaving early saves a flush of
        // raylib's batch for neighbours that share a mask.
        if (on == clipOn && (!on || clip == currentClip))
        {
            return;
        }

        // raylib's scissor does not nest, so the old one ends before a new one begins. Callers
        // wanting a nested clip must pass the intersection themselves.
        if (clipOn)
        {
            Raylib.EndScissorMode();
            Recording?.Add(new DrawOp { Kind = DrawOpKind.NoScissor });
        }

        clipOn = on;
        currentClip = clip;
        if (on)
        {
            // The scissor takes whole pixels: the corner is rounded down and the size up, so X
            // 10.6 with Width 20.2 becomes 10 and 21. A negative size becomes 0, which lets
            // nothing through.
            var scissor = new Rectangle(MathF.Floor(clip.X), MathF.Floor(clip.Y), Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
            Raylib.BeginScissorMode((int)scissor.X, (int)scissor.Y, (int)scissor.Width, (int)scissor.Height);
            Recording?.Add(new DrawOp { Kind = DrawOpKind.Scissor, Rect = scissor });
        }
    }

    void DrawImage(EImage image)
    {
        var rt = image.RectTransform;
        var r = ToTop(rt.ScreenRect);
        var color = image.DrawColor;
        if (color.A <= 0.001f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var scale = rt.PixelScale;
        var radius = image.CornerRadius * scale;
        var filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0f)
        {
            return;
        }

        // A full circle is the whole shape, so at 1 it falls through to ordinary drawing. Below 1
        // this path returns before corner radius, outline, aspect and flips are looked at.
        if (filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, r, color);
            return;
        }

        var shown = r;
        if (filled && image.FillAmount < 1f)
        {
            // FillOrigin 1 fills from the right or the top, other values from the left or the
            // bottom. For X 100, Width 200 and a fill of 0.25, the left origin shows 100 to 150
            // and the right one 250 to 300. Radial fills below 1 have already returned, so the
            // second branch is the vertical one.
            shown = image.FillMethod == FillMethod.Horizontal
                ? (image.FillOrigin == 1 ? new ERect(r.XMax - r.Width * image.FillAmount, r.Y, r.Width * image.FillAmount, r.Height) : new ERect(r.X, r.Y, r.Width * image.FillAmount, r.Height))
                : (image.FillOrigin == 1 ? new ERect(r.X, r.Y, r.Width, r.Height * image.FillAmount) : new ERect(r.X, r.YMax - r.Height * image.FillAmount, r.Width, r.Height * image.FillAmount));
        }

        if (image.Sprite == null)
        {
            // A partly filled rounded bar keeps its rounded ends: draw the whole shape clipped to the filled part.
            var saved = (clipOn, currentClip);
            if (shown != r)
            {
                // Intersected with the clip in force, so a bar inside a mask cannot show outside
                // it. The saved clip comes back once both the panel and its outline are drawn.
                var c = clipOn ? ERect.Intersect(currentClip, shown) : shown;
                SetClip(true, c);
            }

            Panel(r, radius, color);
            if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
            {
                var oc = image.OutlineColor;
                // OutlineColor is read as it was set, so the group's fade is multiplied in here to
                // let the outline fade with its group.
                oc.A *= rt.GroupAlpha;
                Outline(r, radius, image.OutlineWidth * scale, oc);
            }

            if (shown != r)
            {
                SetClip(saved.clipOn, saved.currentClip);
            }

            return;
        }

        var sprite = image.Sprite;
        var tex = gpu.Texture(sprite.Texture);
        var sr = sprite.Rect;
        var dest = r;
        // Fits the sprite inside the rectangle and centres it on the axis with room to spare. A
        // 100 x 50 sprite (aspect 2) in 300 x 100 is drawn 200 wide, 50 in from the left; in 300 x
        // 200 it is 150 high, 25 down.
        if (image.PreserveAspect && sr.Height > 0f && r.Height > 0f)
        {
            var aspect = sr.Width / sr.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                dest = new ERect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                dest = new ERect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }

        // Source in texture rows as stored (row 0 at the bottom): a negative height turns it the right way up.
        var src = new Rectangle(sr.X, sr.Y, sr.Width, -sr.Height);
        // Source and destination shrink by the same fraction, so the picture is cropped, not
        // squeezed. Source rows count from the bottom: with a sprite 64 high and a fill of 0.25
        // from the top, the source starts 48 rows up and takes 16, drawn into the top quarter of
        // dest.
        if (filled && image.FillAmount < 1f)
        {
            var f = image.FillAmount;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                src = image.FillOrigin == 1 ? new Rectangle(sr.X + sr.Width * (1f - f), sr.Y, sr.Width * f, -sr.Height) : new Rectangle(sr.X, sr.Y, sr.Width * f, -sr.Height);
                dest = image.FillOrigin == 1 ? new ERect(dest.XMax - dest.Width * f, dest.Y, dest.Width * f, dest.Height) : new ERect(dest.X, dest.Y, dest.Width * f, dest.Height);
            }
            else
            {
                src = image.FillOrigin == 1 ? new Rectangle(sr.X, sr.Y + sr.Height * (1f - f), sr.Width, -sr.Height * f) : new Rectangle(sr.X, sr.Y, sr.Width, -sr.Height * f);
                dest = image.FillOrigin == 1 ? new ERect(dest.X, dest.Y, dest.Width, dest.Height * f) : new ERect(dest.X, dest.YMax - dest.Height * f, dest.Width, dest.Height * f);
            }
        }

        if (image.FlipX)
        {
            src.X += src.Width;
            src.Width = -src.Width;
        }

        if (image.FlipY)
        {
            src.Y += -src.Height;
            src.Height = -src.Height;
        }

        DrawTexture(tex, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), color.ToRaylib());
    }

    /// <summary>A clock-hand fill: a fan of triangles from the centre, from the origin side, clockwise or not.</summary>
    void DrawRadial(EImage image, ERect r, EColor color)
    {
        var center = r.Center;
        // With y pointing down, growing angles turn clockwise on the screen: 0 is right, -PI/2
        // top, PI left and PI/2 bottom. Origin 2, clockwise, at 0.25 therefore sweeps from the top
        // to the right.
        var start = image.FillOrigin switch
        {
            1 => 0f,
            2 => -MathF.PI / 2f,
            3 => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var sweep = MathF.Tau * image.FillAmount * (image.FillClockwise ? 1f : -1f);
        // Keeps each step near 5.6 degrees whatever the fill: 0.25 gives 16 steps over 90 degrees.
        // Very small fills still get three.
        var steps = Math.Max(3, (int)(64 * image.FillAmount));
        // Without a sprite the white texture leaves the vertex colour unchanged, so both cases
        // share one path.
        var tex = image.Sprite != null ? gpu.Texture(image.Sprite.Texture) : gpu.White;
        var uv = image.Sprite?.UvRect ?? new ERect(0f, 0f, 1f, 1f);
        var c = color.ToRaylib();
        // A fresh batch, then the mode, then the texture: raylib resets the texture when the mode changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Recording?.BeginPrimitives((int)DrawMode.Triangles, tex, (int)BlendMode.Alpha, false);
        var previous = Edge(r, center, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(r, center, start + sweep * i / steps);
            Vertex(center, r, uv, c);
            Vertex(previous, r, uv, c);
            Vertex(next, r, uv, c);
            previous = next;
        }

        Rlgl.End();
        Recording?.EndPrimitives();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (screen angles, y down) leaves the rectangle.</summary>
    static Vector2 Edge(ERect r, Vector2 center, float angle)
    {
        // The ray meets the vertical sides at distance tx and the horizontal ones at ty, and the
        // nearer is the way out. In a 200 x 100 rectangle at 45 degrees these are about 141 and
        // 71, so the point lies 50 right of and 50 below the centre. A direction almost parallel
        // to a pair of sides gets float.MaxValue in place of a division by zero.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    void Vertex(Vector2 p, ERect r, ERect uv, RColor color)
    {
        // Maps the point's place in the rectangle to the same place in uv; v is turned round
        // because texture row 0 is at the bottom. The divisions need a rectangle with some width
        // and height, which DrawImage checks before the radial path.
        var u = uv.X + (p.X - r.X) / r.Width * uv.Width;
        var v = uv.Y + (r.YMax - p.Y) / r.Height * uv.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
        Recording?.Vertex(new Vector3(p, 0f), new Vector2(u, v), color);
    }

    void DrawRawImage(RawImage raw)
    {
        if (raw.Texture == null)
        {
            return;
        }

        var r = ToTop(raw.RectTransform.ScreenRect);
        var color = raw.DrawColor;
        if (color.A <= 0.001f)
        {
            return;
        }

        var tex = gpu.Texture(raw.Texture);
        var uv = raw.UvRect;
        // UvRect is in fractions of the texture, raylib wants texels: in a 256 x 128 texture, uv
        // (0.5, 0, 0.5, 1) becomes (128, 0, 128, -128). The negative height turns the stored rows
        // upright.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        DrawTexture(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), color.ToRaylib());
    }

    void DrawLabel(Label label)
    {
        var text = label.TextSpan;
        var color = label.DrawColor;
        if (text.Length == 0 || color.A <= 0.001f)
        {
            return;
        }

        var rt = label.RectTransform;
        var r = ToTop(rt.ScreenRect);
        var scale = rt.PixelScale;
        var size = label.EffectiveFontSize(lines);
        var local = rt.LocalRect.Size;
        // Runs after EffectiveFontSize, which is handed the same list, so the lines drawn are
        // those for the final size. Size and width are in layout units, so the breaks do not
        // depend on the pixel scale.
        TextLayout.BreakLines(text, size, label.FontStyle, label.WordWrap, local.X, lines);
        var saved = (clipOn, currentClip);
        if (label.ClipToRect)
        {
            SetClip(true, clipOn ? ERect.Intersect(currentClip, r) : r);
        }

        var rc = color.ToRaylib();
        var pixelSize = size * scale;
        // Pixels per layout unit across the label, from its real width on screen; the floor avoids
        // dividing by zero for a label without width.
        var sx = r.Width / MathF.Max(local.X, 1e-3f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var origin = TextLayout.LineOrigin(line, i, lines.Count, local.X, local.Y, size, label.Alignment);
            var x = r.X + (origin.X - label.ScrollX) * sx;
            // Half of the line height left over by the font size goes above the glyphs: at size 20
            // with a line height of 24, the run starts 2 units lower, times the scale.
            var y = r.Y + origin.Y * scale + (TextLayout.LineHeight(size) - size) * 0.5f * scale;
            fonts.DrawRun(text.Slice(line.Start, line.Length), new Vector2(x, y), pixelSize, label.FontStyle, rc);
        }

        if (label.ClipToRect)
        {
            SetClip(saved.clipOn, saved.currentClip);
        }
    }

    void DrawCaret(InputField field)
    {
        var label = field.TextComponent;
        if (label == null || !field.IsFocused)
        {
            return;
        }

        var rt = label.RectTransform;
        var r = ToTop(rt.ScreenRect);
        var scale = rt.PixelScale;
        var local = rt.LocalRect.Size;
        var size = label.FontSize;
        var text = label.Text;
        // Broken again, without wrapping, because the shared list holds whatever text was laid out
        // last.
        TextLayout.BreakLines(text, size, label.FontStyle, false, local.X, lines);
        var saved = (clipOn, currentClip);
        // Two pixels of room around the label let a caret at the very edge of the text show.
        SetClip(true, clipOn ? ERect.Intersect(currentClip, r.Inflate(2f)) : r.Inflate(2f));
        var lineHeight = TextLayout.LineHeight(size) * scale;
        if (field.SelectionEnd > field.SelectionStart)
        {
            var a = TextLayout.CaretPosition(text, lines, field.SelectionStart, local.X, local.Y, size, label.FontStyle, label.Alignment);
            var b = TextLayout.CaretPosition(text, lines, field.SelectionEnd, local.X, local.Y, size, label.FontStyle, label.Alignment);
            var sc = field.SelectionColor;
            sc.A *= rt.GroupAlpha;
            FillRect(new Rectangle(r.X + (a.X - label.ScrollX) * scale, r.Y + a.Y * scale, (b.X - a.X) * scale, lineHeight), sc.ToRaylib());
        }

        var blink = (float)Time.UnscaledTimeSinceStart - field.CaretMovedAt;
        // Counts half periods since the caret last moved and shows it in the even ones, so it is
        // visible right after a move. At a rate of 1 it shows for half a second, then hides for
        // half. A rate of zero or less keeps it steady.
        if (field.CaretBlinkRate <= 0f || ((int)(blink * field.CaretBlinkRate * 2f) & 1) == 0)
        {
            var p = TextLayout.CaretPosition(text, lines, field.CaretPosition, local.X, local.Y, size, label.FontStyle, label.Alignment);
            var cc = field.CaretColor;
            cc.A *= rt.GroupAlpha;
            var x = r.X + (p.X - label.ScrollX) * scale;
            FillRect(new Rectangle(x, r.Y + p.Y * scale + lineHeight * 0.1f, MathF.Max(2f, 3f * scale), lineHeight * 0.8f), cc.ToRaylib());
        }

        SetClip(saved.clipOn, saved.currentClip);
    }

    void DrawDropdownList(Dropdown dropdown)
    {
        var rt = dropdown.RectTransform;
        var scale = rt.PixelScale;
        var list = ToTop(dropdown.ListScreenRect);
        var radius = UiTheme.ControlRadius * scale;
        FillRounded(new Rectangle(list.X + 4f * scale, list.Y + 6f * scale, list.Width, list.Height), Roundness(list, radius), 8, new RColor(0, 0, 0, 90));
        Panel(list, radius, UiTheme.Field);
        Outline(list, radius, 2f * scale, UiTheme.FieldOutline);
        var pixelSize = dropdown.ItemFontSize * scale;
        // Replaces the clip instead of intersecting it, and the method ends with clipping off, so
        // it must be called with no clip to keep, as DrawCanvases does.
        SetClip(true, list);
        for (var slot = 0; slot < dropdown.VisibleCount; slot++)
        {
            // A slot is a row on the screen, the index is the option in it: with ScrollIndex 3,
            // slot 0 shows option 3. The loop ends early when the options run out before the rows
            // do.
            var index = dropdown.ScrollIndex + slot;
            if (index >= dropdown.Options.Count)
            {
                break;
            }

            var item = ToTop(dropdown.ItemScreenRect(slot));
            if (index == dropdown.HighlightedItem)
            {
                Panel(item, radius * 0.7f, UiTheme.ListItemHover);
            }

            var text = dropdown.Options[index].Text;
            var y = item.Y + (item.Height - pixelSize) * 0.5f;
            if (index == dropdown.Value)
            {
                fonts.DrawRun("✓", new Vector2(item.X + 14f * scale, y), pixelSize, EFontStyle.Bold, UiTheme.Accent.ToRaylib());
            }

            fonts.DrawRun(text, new Vector2(item.X + 60f * scale, y), pixelSize, EFontStyle.Normal, UiTheme.Text.ToRaylib());
        }

        if (dropdown.Options.Count > dropdown.VisibleCount)
        {
            var track = list.Height - 16f * scale;
            // Thumb length and offset are the shares of options visible and scrolled past. With a
            // track of 200, 10 options, 5 visible and ScrollIndex 5, the thumb is 100 long at 100
            // and ends exactly at the track's end.
            var thumb = track * dropdown.VisibleCount / dropdown.Options.Count;
            var at = track * dropdown.ScrollIndex / dropdown.Options.Count;
            Panel(new ERect(list.XMax - 12f * scale, list.Y + 8f * scale + at, 6f * scale, thumb), 3f * scale, UiTheme.TextDim.WithAlpha(0.6f));
        }

        SetClip(false, default);
    }

    static float Roundness(ERect r, float radius)
    {
        // raylib takes roundness as a share of half the shorter side, not as a radius. For 200 x
        // 40 a radius of 10 gives 0.5, and 20 or more gives 1, fully round ends. An empty
        // rectangle gives 0 and avoids the division.
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    void Panel(ERect r, float radius, EColor color)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius > 0.5f)
        {
            // Corner segments grow with the radius between two limits: radius 6 gets 4, radius 20
            // gets 10, radius 50 gets 16. Outline uses the same sum so that its line follows the
            // panel's corners; change both together.
            FillRounded(rect, Roundness(r, radius), Math.Clamp((int)(radius / 2f), 4, 16), color.ToRaylib());
        }
        else
        {
            FillRect(rect, color.ToRaylib());
        }
    }

    void Outline(ERect r, float radius, float thickness, EColor color)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius > 0.5f)
        {
            var roundness = Roundness(r, radius);
            var segments = Math.Clamp((int)(radius / 2f), 4, 16);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color.ToRaylib());
            Recording?.Add(new DrawOp { Kind = DrawOpKind.RoundedLines, Rect = rect, A = new Vector4(roundness, segments, thickness, 0f), Color = color.ToRaylib() });
        }
        else
        {
            Raylib.DrawRectangleLinesEx(rect, thickness, color.ToRaylib());
            // What A holds depends on the kind: here the thickness fills all four parts, while
            // RoundedLines keeps roundness, segments and thickness in that order. A reader of the
            // recording must check Kind first.
            Recording?.Add(new DrawOp { Kind = DrawOpKind.Lines, Rect = rect, A = new Vector4(thickness), Color = color.ToRaylib() });
        }
    }

    void FillRect(Rectangle rect, RColor color)
    {
        // Draw and record stand side by side in these helpers with the same values. A shape drawn
        // by calling raylib directly would be missing from the recording.
        Raylib.DrawRectangleRec(rect, color);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.Rect, Rect = rect, Color = color });
    }

    void FillRounded(Rectangle rect, float roundness, int segments, RColor color)
    {
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        Recording?.Add(new DrawOp { Kind = DrawOpKind.Rounded, Rect = rect, A = new Vector4(roundness, segments, 0f, 0f), Color = color });
    }

    void DrawTexture(Raylib_cs.Texture2D texture, Rectangle source, Rectangle dest, RColor color)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        if (Recording != null)
        {
            Recording.Add(new DrawOp { Kind = DrawOpKind.Texture, Texture = Recording.TextureNumber(texture), Source = source, Rect = dest, Color = color });
        }
    }

    /// <summary>Draws a list of GUI commands (window pixels from the top-left).</summary>
    public void Draw(GuiCommandList commands)
    {
        // Starts from an empty stack, so a list that pushes more clips than it pops cannot affect
        // the next one.
        clipDepth = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.FillRect:
                    Panel(c.Rect, c.Radius, c.Color);
                    break;
                case GuiCommandKind.StrokeRect:
                    Outline(c.Rect, c.Radius, c.Thickness, c.Color);
                    break;
                case GuiCommandKind.Text:
                    DrawGuiText(c);
                    break;
                case GuiCommandKind.Texture:
                    var tex = gpu.Texture(c.Texture!);
                    var uv = c.Uv;
                    var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
                    DrawTexture(tex, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), c.Color.ToRaylib());
                    break;
                case GuiCommandKind.Line:
                    Raylib.DrawLineEx(c.From, c.To, c.Thickness, c.Color.ToRaylib());
                    // A packs both ends as from.X, from.Y, to.X, to.Y.
                    Recording?.Add(new DrawOp { Kind = DrawOpKind.Line, A = new Vector4(c.From, c.To.X, c.To.Y), B = new Vector4(c.Thickness), Color = c.Color.ToRaylib() });
                    break;
                case GuiCommandKind.PushClip:
                    // A nested clip can only narrow: inside one from 0 to 100, a push of 50 to 150
                    // leaves 50 to 100.
                    var next = clipDepth > 0 ? ERect.Intersect(clipStack[clipDepth - 1], c.Rect) : c.Rect;
                    if (clipDepth < clipStack.Length)
                    {
                        clipStack[clipDepth++] = next;
                    }

                    SetClip(true, next);
                    break;
                case GuiCommandKind.PopClip:
                    if (clipDepth > 0)
                    {
                        clipDepth--;
                    }

                    // Returns to the enclosing level, or turns clipping off when none is left; a
                    // pop without a push ends there too.
                    SetClip(clipDepth > 0, clipDepth > 0 ? clipStack[clipDepth - 1] : default);
                    break;
            }
        }

        clipDepth = 0;
        SetClip(false, default);
    }

    void DrawGuiText(in GuiCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f)
        {
            return;
        }

        // GUI text is laid out directly in window pixels, so no scale is applied as in DrawLabel.
        // The rectangle sets wrapping and alignment but does not cut the text; only a pushed clip
        // does.
        TextLayout.BreakLines(text, c.FontSize, c.FontStyle, c.WordWrap, c.Rect.Width, lines);
        var color = c.Color.ToRaylib();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var origin = TextLayout.LineOrigin(line, i, lines.Count, c.Rect.Width, c.Rect.Height, c.FontSize, c.Alignment);
            var y = c.Rect.Y + origin.Y + (TextLayout.LineHeight(c.FontSize) - c.FontSize) * 0.5f;
            fonts.DrawRun(text.AsSpan(line.Start, line.Length), new Vector2(c.Rect.X + origin.X, y), c.FontSize, c.FontStyle, color);
        }
    }
}
