using System.Numerics;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The selection: texels of the sheet (a rectangle made on the sheet or on one face of the model,
    /// or every face of a layer), to which painting keeps, and what is done to its content: cleared,
    /// copied and cut to the clipboard, moved, flipped and turned; and a floating piece, pasted or
    /// lifted by a move, that follows the keys and drags until it is placed or dropped.
    /// </summary>
    /// <remarks>
    /// <para>
    /// Every change is one labelled step of the document, mirrored where mirroring is on (each texel
    /// written is written on its mirror too, as painting does). A floating piece is a transaction
    /// held open while it floats: the texels under it are written through it, so the model and the
    /// sheet show it where it is, and placing it commits the step (<see cref="Place"/>), dropping it
    /// takes it back (<see cref="CancelFloatingOrSelection"/>). Anything else that changes the skin
    /// meanwhile places it first; an undo takes it back.
    /// </para>
    /// <para>
    /// A piece keeps to the rectangle it was put in (the face it was pasted or dragged onto, the face
    /// its selection was made on, or the whole sheet): what lies beyond is clipped, never carried over
    /// onto the faces next to it on the sheet, and comes back when the piece is moved back before it is
    /// placed.
    /// </para>
    /// </remarks>
    public sealed class Selection : SceneElement
    {
        public const string CutLabel = "Cut", PasteLabel = "Paste", MoveLabel = "Move", ClearLabel = "Clear",
            FlipHorizontallyLabel = "Flip horizontally", FlipVerticallyLabel = "Flip vertically", TurnLabel = "Turn";

        private const int Size = SkinCells.Size;

        /// <summary>The skin, the path of the tools' changes (its mirror and layer), the gate of the tools and the selection tool, assigned in the scene.</summary>
        public Character character = null!;
        public CellEdits edits = null!;
        public ToolGate gate = null!;
        public SelectionController tool = null!;

        /// <summary>The texels selected (while a piece floats, those it covers), or null for none.</summary>
        public SelectionArea? area { get; private set; }

        /// <summary>The rectangle the content keeps to when it moves: the face the selection was made on, else the sheet.</summary>
        public TexelRect keepsTo { get; private set; } = TexelRect.Sheet;

        /// <summary>Whether the selection was last made or moved on the sheet rather than on the model.</summary>
        public bool onSheet { get; private set; }

        /// <summary>Grows with every change of what is selected or floats: the outlines are drawn again.</summary>
        public int version { get; private set; }

        /// <summary>Raised when the selection or the floating piece changed.</summary>
        public event Action? Changed;

        private Floating? floating;
        private bool placing;
        // The last piece copied from here, as the clipboard's bytes: pasted back with its exact colours.
        private (byte[] png, SkinPiece piece)? lastCopy;

        public bool isFloating => floating != null;

        private SkinCells cells => character.cells;
        private SkinDocument document => character.document;

        protected override void Start()
        {
            document.Committed += record =>
            {
                // Another change committed the piece first: it is placed as it was.
                if (!placing && floating != null && record.label == floating.label && document.openLabel == null) Placed();
            };
            document.Replaced += TakenBack;
        }

        protected override void Update()
        {
            TakenBack();
            // In the other modes a press outside the floating piece places it; the selection tool handles its own presses.
            if (floating == null || tool.gameObject.activeSelf) return;
            var input = Input;
            if (!input.GetMouseButtonDown(0) || world.UI.pressOnUI || world.UI.IsPointerOverUI(input.mousePosition) || !gate.AllowAction()) return;
            // A piece moved wholly off its face covers nothing: any press is outside it.
            if (!edits.TryPick(input.mousePosition, out var t) || area?.Contains(t) != true) Place();
        }

        /// <summary>Whether painting may change <paramref name="t"/>: inside the selection, or anywhere without one.</summary>
        public bool Allows(Texel t) => area == null || area.Contains(t);

        /// <summary>Whether a quarter turn applies: the selection is a square (or the floating piece is).</summary>
        public bool canTurn => floating is { } f ? f.piece.width == f.piece.height : area is { isRectangle: true } a && a.bounds.width == a.bounds.height;

        // ------------------------------------------------------------ selecting

        /// <summary>Selects the rectangle between two texels, kept to <paramref name="face"/> when given (a selection made on the model); a floating piece is placed first.</summary>
        public void SelectBetween(Texel a, Texel b, TexelRect? face, bool madeOnSheet)
        {
            Place();
            var r = TexelRect.Between(a, b);
            if (face is { } f) r = Clamp(r, f);
            Set(SelectionArea.Rect(r), face ?? TexelRect.Sheet, madeOnSheet);
        }

        /// <summary>Selects every face of the layer to paint (both layers when painting as drawn).</summary>
        public void SelectAll()
        {
            Place();
            var layer = edits.layer;
            Set(SelectionArea.Where(TexelRect.Sheet, (x, y) => cells.FaceAt(x, y) is { } f && (layer == PaintLayer.AsDrawn || f.isClothing == (layer == PaintLayer.Clothing))),
                TexelRect.Sheet, madeOnSheet: true);
        }

        /// <summary>Drops the selection; a floating piece is placed first.</summary>
        public void Drop()
        {
            Place();
            Set(null, TexelRect.Sheet, onSheet);
        }

        /// <summary>
        /// What Escape does here: a floating piece is dropped (nothing of it stays, a moved selection is
        /// back where it was), else the selection is dropped. False when there was neither.
        /// </summary>
        public bool CancelFloatingOrSelection()
        {
            if (DropFloating()) return true;
            if (area == null) return false;
            Set(null, TexelRect.Sheet, onSheet);
            return true;
        }

        /// <summary>Drops a floating piece, as Escape does; false when none floats.</summary>
        public bool DropFloating()
        {
            if (floating == null) return false;
            Cancel();
            return true;
        }

        private void Set(SelectionArea? a, TexelRect keeps, bool madeOnSheet)
        {
            (area, keepsTo, onSheet) = (a, keeps, madeOnSheet);
            Touch();
        }

        private void Touch()
        {
            version++;
            Changed?.Invoke();
        }

        private static TexelRect Clamp(TexelRect r, TexelRect within)
        {
            int x0 = Math.Clamp(r.x, within.x, within.xMax - 1), y0 = Math.Clamp(r.y, within.y, within.yMax - 1);
            int x1 = Math.Clamp(r.xMax - 1, within.x, within.xMax - 1), y1 = Math.Clamp(r.yMax - 1, within.y, within.yMax - 1);
            return new TexelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        }

        // ------------------------------------------------------------ changing the content

        /// <summary>Clears the selection: see-through on the clothing, as the eraser leaves the inner layer. A floating paste is dropped; a moved piece is cleared where it was lifted.</summary>
        public void Clear()
        {
            if (floating is { } f)
            {
                Cancel();
                if (f.label == PasteLabel) return;
            }
            if (area is not { } a) return;
            document.Change(ClearLabel, () => Erase(a));
        }

        /// <summary>Copies the selection (or the floating piece) to the clipboard, as a PNG picture other programs paste too.</summary>
        public void Copy()
        {
            SkinPiece piece;
            int x, y;
            if (floating is { } f) (piece, x, y) = (f.piece, f.x, f.y);
            else if (area is { } a) (piece, x, y) = (SkinPiece.Take(cells, a), a.bounds.x, a.bounds.y);
            else return;
            var png = piece.ToPng(x, y);
            lastCopy = (png, piece);
            world.Services.Require<IClipboard>().SetPicture(png);
        }

        /// <summary>Copies the selection and clears it, in one step; a floating paste is copied and dropped.</summary>
        public void Cut()
        {
            if (area == null) return;
            Copy();
            if (floating is { } f)
            {
                Cancel();
                if (f.label == PasteLabel) return;
            }
            if (area is { } a) document.Change(CutLabel, () => Erase(a));
        }

        public void FlipHorizontally() => Reshape(FlipHorizontallyLabel, p => p.FlippedHorizontally());

        public void FlipVertically() => Reshape(FlipVerticallyLabel, p => p.FlippedVertically());

        /// <summary>A quarter turn clockwise of a square selection; nothing for another.</summary>
        public void Turn()
        {
            if (canTurn) Reshape(TurnLabel, p => p.Turned());
        }

        /// <summary>The content changed by <paramref name="how"/>: the floating piece itself, else the selection's texels as one step.</summary>
        private void Reshape(string label, Func<SkinPiece, SkinPiece> how)
        {
            if (floating is { } f)
            {
                f.piece = how(f.piece);
                Reposition(f.x, f.y, f.clip);
                return;
            }
            if (area is not { } a) return;
            var piece = how(SkinPiece.Take(cells, a));
            var b = a.bounds;
            writes.Clear();
            for (int j = 0; j < piece.height; j++)
                for (int i = 0; i < piece.width; i++)
                    if (piece.Holds(i, j) && a.Contains(b.x + i, b.y + j)) writes.Add((b.x + i + (b.y + j) * Size, piece[i, j]));
            document.Change(label, () => Write(writes));
        }

        /// <summary>Moves the content by (<paramref name="dx"/>, <paramref name="dy"/>) texels: the selection is lifted into a floating piece first.</summary>
        public void MoveBy(int dx, int dy)
        {
            if (!Lift()) return;
            var f = floating!;
            Reposition(f.x + dx, f.y + dy, f.clip);
        }

        /// <summary>The arrow keys held now: a texel each way, eight with Shift.</summary>
        public void MoveByArrowKeys()
        {
            var input = Input;
            int step = input.Shift ? 8 : 1;
            int dx = (input.GetKeyDown(KeyCode.RightArrow) ? 1 : 0) - (input.GetKeyDown(KeyCode.LeftArrow) ? 1 : 0);
            int dy = (input.GetKeyDown(KeyCode.UpArrow) ? 1 : 0) - (input.GetKeyDown(KeyCode.DownArrow) ? 1 : 0);
            if (dx != 0 || dy != 0) MoveBy(dx * step, dy * step);
        }

        /// <summary>
        /// A drag of the content: the piece's lower-left texel goes to <paramref name="corner"/>, kept to
        /// the face under the pointer on the model (<paramref name="face"/>), on the sheet to the face
        /// it keeps to when that is one, else to the sheet.
        /// </summary>
        public void DragTo(Texel corner, TexelRect? face, bool draggedOnSheet)
        {
            if (!Lift()) return;
            var f = floating!;
            var clip = draggedOnSheet ? (f.clip == TexelRect.Sheet ? TexelRect.Sheet : face ?? f.clip) : face ?? f.clip;
            onSheet = draggedOnSheet;
            Reposition(corner.x, corner.y, clip);
        }

        /// <summary>The lower-left texel of what a drag moves: the floating piece's, else the selection's.</summary>
        public Texel? corner => floating is { } f ? new Texel(f.x, f.y) : area is { } a ? new Texel(a.bounds.x, a.bounds.y) : null;

        // ------------------------------------------------------------ pasting

        /// <summary>
        /// Pastes what the clipboard holds as a floating piece at the texel under <paramref name="pointer"/>
        /// (on the model: kept to that face), or where it was copied from when the pointer is on neither
        /// view. A picture from another program is reduced to fit the face, or the sheet; text naming a
        /// picture file pastes that file. What cannot be pasted is told, and nothing changes.
        /// </summary>
        public void Paste(Vector2 pointer)
        {
            Place();
            var target = TargetAt(pointer);
            var reading = world.Services.Require<IClipboard>().Read();
            world.StartRoutine(async () =>
            {
                var content = await reading;
                // A stroke begun meanwhile ends before the piece floats.
                if (!Idle()) await world.WaitUntil(Idle);
                Paste(content, target);
            });
        }

        /// <summary>Where a paste lands: the texel pointed at and its face, on the model or the sheet; null texel on neither.</summary>
        private readonly record struct Target(Texel? at, TexelRect? face, bool onSheet);

        private Target TargetAt(Vector2 pointer)
        {
            if (!edits.TryPick(pointer, out var t, out bool sheet)) return new Target(null, null, false);
            return new Target(t, cells.FaceAt(t.x, t.y) is { } f ? TexelRect.Of(f) : null, sheet);
        }

        private bool Idle() => document.openLabel is null or SkinDocument.LooseLabel;

        private void Paste(ClipboardContent content, Target target)
        {
            if (Problem(content, target, out var piece, out var origin) is { } why)
            {
                character.Tell(new SkinNotice.PasteRefused(why));
                return;
            }
            var (x, y, clip) = Placement(piece!, origin, target);
            Float(PasteLabel, piece!, x, y, clip);
            if (target.at != null) onSheet = target.onSheet;
        }

        public const string NothingToPaste = "The clipboard holds no picture to paste.";
        public const string PictureTooLarge = "The picture on the clipboard is too large to paste: at most 4096 texels a side and 8 MB.";
        public const string PictureUnreadable = "The picture on the clipboard cannot be read.";

        /// <summary>Why <paramref name="content"/> cannot be pasted, or null with its piece and where it was copied from.</summary>
        private string? Problem(ClipboardContent content, Target target, out SkinPiece? piece, out PieceOrigin? origin)
        {
            (piece, origin) = (null, null);
            if (content.tooLarge) return PictureTooLarge;
            var bytes = content.picture;
            string? file = null;
            if (bytes == null)
            {
                if (FileNamedBy(content.text) is not { } path) return NothingToPaste;
                file = Path.GetFileName(path);
                switch (BoundedFile.TryReadAll(path, ClipboardContent.MaxPictureBytes, out var read))
                {
                    case FileRead.Read: bytes = read; break;
                    case FileRead.TooLarge: return $"{file} is too large to paste: at most 4096 texels a side and 8 MB.";
                    case FileRead.Missing: return $"{file} is not there.";
                    default: return $"{file} cannot be read.";
                }
            }
            if (lastCopy is { } copied && copied.png.AsSpan().SequenceEqual(bytes))
            {
                piece = copied.piece;
                origin = PieceFile.ReadOrigin(bytes);
                return null;
            }
            // A piece of a skin keeps its size (clipped where it lands); any other picture is reduced to fit.
            origin = PieceFile.ReadOrigin(bytes);
            var (fitW, fitH) = target is { at: not null, onSheet: false, face: { } f } ? (f.width, f.height) : (Size, Size);
            var error = origin != null
                ? PictureDecoder.TryDecode(bytes, out var picture, maxSide: Size)
                : PictureDecoder.TryDecodeFitted(bytes, out picture, fitW, fitH);
            if (error == ImageError.TooLarge && origin != null)
            {
                origin = null;
                error = PictureDecoder.TryDecodeFitted(bytes, out picture, fitW, fitH);
            }
            if (error != ImageError.None)
                return error == ImageError.TooLarge ? (file == null ? PictureTooLarge : $"{file} is too large to paste: at most 4096 texels a side and 8 MB.")
                    : file == null ? PictureUnreadable : $"{file} cannot be read as a picture.";
            piece = SkinPiece.Of(picture!, origin?.holds);
            return null;
        }

        /// <summary>The picture file a text names: a path, or a file address (as file managers copy them), on its first line; null for any other text.</summary>
        private static string? FileNamedBy(string? text)
        {
            var line = text?.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim('"', '\'');
            if (string.IsNullOrEmpty(line)) return null;
            if (line.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
                return Uri.TryCreate(line, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
            if (line.StartsWith("~/", StringComparison.Ordinal)) line = Path.Combine(UserFolders.Home, line[2..]);
            return Path.IsPathFullyQualified(line) && line.IndexOfAny(Path.GetInvalidPathChars()) < 0 ? line : null;
        }

        /// <summary>
        /// Where a piece lands: centred on the texel pointed at and kept inside its face (on the model,
        /// or on the sheet for a piece copied from one face), or the sheet; without a texel, where it
        /// was copied from, else at the sheet's top-left corner.
        /// </summary>
        private (int x, int y, TexelRect clip) Placement(SkinPiece piece, PieceOrigin? origin, Target target)
        {
            if (target.at is not { } t)
            {
                int ox = origin?.x ?? 0, oy = origin?.y ?? Size - piece.height;
                var from = new TexelRect(ox, oy, piece.width, piece.height);
                return (ox, oy, OneFaceHolding(from) ?? TexelRect.Sheet);
            }
            bool fromOneFace = origin != null && OneFaceHolding(new TexelRect(origin.x, origin.y, piece.width, piece.height)) != null;
            var clip = target.face is { } f && (!target.onSheet || fromOneFace) ? f : TexelRect.Sheet;
            return (Centred(t.x, piece.width, clip.x, clip.width), Centred(t.y, piece.height, clip.y, clip.height), clip);
        }

        /// <summary>The start of a span of <paramref name="length"/> centred on <paramref name="at"/>, moved inside the span from <paramref name="low"/> (or over it, when longer).</summary>
        private static int Centred(int at, int length, int low, int span)
        {
            int start = at - (length - 1) / 2;
            int a = low, b = low + span - length;
            return Math.Clamp(start, Math.Min(a, b), Math.Max(a, b));
        }

        /// <summary>The face whose rectangle holds <paramref name="r"/>, or null.</summary>
        private TexelRect? OneFaceHolding(TexelRect r) =>
            cells.FaceAt(r.x, r.y) is { } f && TexelRect.Of(f).Contains(r) ? TexelRect.Of(f) : null;

        // ------------------------------------------------------------ the floating piece

        /// <summary>A piece floating over the skin, in the transaction held open for it.</summary>
        private sealed class Floating(string label, SkinPiece piece, TexelRect clip, SelectionArea? before, TexelRect keptBefore, bool sheetBefore)
        {
            public readonly string label = label;
            public SkinPiece piece = piece;
            public int x, y;
            public TexelRect clip = clip;
            public readonly SelectionArea? before = before;
            public readonly TexelRect keptBefore = keptBefore;
            public readonly bool sheetBefore = sheetBefore;
            /// <summary>The skin's colours when the piece began to float (with the hole a move left): what shows again where it leaves.</summary>
            public readonly Color[] under = new Color[Size * Size];
            /// <summary>The texels it writes where it is now, mirrors included.</summary>
            public readonly List<int> written = new();
        }

        private void Float(string label, SkinPiece piece, int x, int y, TexelRect clip)
        {
            var f = new Floating(label, piece, clip, area, keepsTo, onSheet);
            document.Hold(label);
            for (int t = 0; t < Size * Size; t++) f.under[t] = document.Get(t % Size, t / Size);
            floating = f;
            Reposition(x, y, clip);
        }

        /// <summary>Lifts the selection into a floating piece (the texels it leaves are cleared); true when a piece floats.</summary>
        private bool Lift()
        {
            if (floating != null) return true;
            if (area is not { } a || !Idle()) return false;
            var piece = SkinPiece.Take(cells, a);
            document.Hold(MoveLabel);
            Erase(a);
            var f = new Floating(MoveLabel, piece, keepsTo, a, keepsTo, onSheet);
            for (int t = 0; t < Size * Size; t++) f.under[t] = document.Get(t % Size, t / Size);
            floating = f;
            Reposition(a.bounds.x, a.bounds.y, keepsTo);
            return true;
        }

        private readonly List<(int texel, Color colour)> writes = new(), withMirrors = new();
        private readonly bool[] inWrites = new bool[Size * Size], wasWritten = new bool[Size * Size];

        /// <summary>The floating piece with its lower-left texel at (<paramref name="x"/>, <paramref name="y"/>), kept to <paramref name="clip"/>; what it left shows again.</summary>
        private void Reposition(int x, int y, TexelRect clip)
        {
            var f = floating!;
            (f.x, f.y, f.clip) = (x, y, clip);
            writes.Clear();
            var p = f.piece;
            for (int j = 0; j < p.height; j++)
                for (int i = 0; i < p.width; i++)
                    if (p.Holds(i, j) && clip.Contains(x + i, y + j) && TexelRect.Sheet.Contains(x + i, y + j))
                        writes.Add((x + i + (y + j) * Size, p[i, j]));
            var covered = SelectionArea.Where(new TexelRect(x, y, p.width, p.height),
                (tx, ty) => clip.Contains(tx, ty) && p.Holds(tx - x, ty - y));
            using (cells.Edit())
            {
                var all = WithMirrors(writes);
                foreach (var (t, _) in all) inWrites[t] = true;
                foreach (int t in f.written)
                    if (!inWrites[t]) cells.Set(t % Size, t / Size, f.under[t]);
                f.written.Clear();
                foreach (var (t, c) in all)
                {
                    inWrites[t] = false;
                    f.written.Add(t);
                    cells.Set(t % Size, t / Size, c);
                }
            }
            area = covered;
            keepsTo = clip;
            Touch();
        }

        /// <summary>Commits the floating piece where it is: one step. The selection is what it covers.</summary>
        public void Place()
        {
            TakenBack();
            if (floating is not { } f) return;
            placing = true;
            try
            {
                if (document.openLabel == f.label) document.Commit();
            }
            finally { placing = false; }
            Placed();
        }

        private void Placed()
        {
            floating = null;
            Touch();
        }

        /// <summary>Takes the floating piece back: nothing of it stays, and the selection is the one before it.</summary>
        private void Cancel()
        {
            if (floating is not { } f) return;
            if (document.openLabel == f.label) document.Rollback();
            floating = null;
            Set(f.before, f.keptBefore, f.sheetBefore);
        }

        /// <summary>The piece's transaction was taken back from outside (an undo): it floats no more, and the selection is the one before it.</summary>
        private void TakenBack()
        {
            if (floating is not { } f || document.openLabel == f.label) return;
            floating = null;
            Set(f.before, f.keptBefore, f.sheetBefore);
        }

        // ------------------------------------------------------------ writing

        /// <summary>Writes each texel's colour (and, with mirroring on, its mirror's) in one edit of the cells.</summary>
        private void Write(List<(int texel, Color colour)> list)
        {
            using var scope = cells.Edit();
            foreach (var (t, c) in WithMirrors(list)) cells.Set(t % Size, t / Size, c);
        }

        /// <summary>Clears <paramref name="a"/>'s texels, as the eraser does, and their mirrors.</summary>
        private void Erase(SelectionArea a)
        {
            writes.Clear();
            foreach (var t in a.Texels())
                if (cells.ErasedColourAt(t.x, t.y) is { } c) writes.Add((t.x + t.y * Size, c));
            Write(writes);
        }

        /// <summary>The writes and, with mirroring on, each one's mirror where it writes no texel of its own.</summary>
        private List<(int texel, Color colour)> WithMirrors(List<(int texel, Color colour)> list)
        {
            if (!edits.mirror) return list;
            withMirrors.Clear();
            foreach (var (t, _) in list) wasWritten[t] = true;
            withMirrors.AddRange(list);
            foreach (var (t, c) in list)
                if (edits.mirrorMap.TryMirror(cells, character.transform, new Texel(t % Size, t / Size), out var m) && !wasWritten[m.x + m.y * Size])
                {
                    wasWritten[m.x + m.y * Size] = true;
                    withMirrors.Add((m.x + m.y * Size, c));
                }
            foreach (var (t, _) in withMirrors) wasWritten[t] = false;
            return withMirrors;
        }
    }
}
