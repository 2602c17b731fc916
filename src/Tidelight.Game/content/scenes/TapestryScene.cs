/*
 * Lays out the tapestry screen in one pass, then leaves it to components that poll state each
 * frame. TapestryArt.Pieces drives the layout: its length sets the cloth's width and the view's
 * item count, and its order places the pieces from left to right. BuildParts makes the view, the
 * content inside it, the two contexts on that content, the pieces, and then the notice and exit
 * button wired to the entry context. Afterwards the three small components copy state into text: a
 * piece's stitched fraction, the entry's revealing flag and the button's goToCredits flag.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Progression;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The tapestry: one long cloth hung over the night sea, a piece sewn for every level won, telling the story from the
/// first lit lamp to the dawn. New pieces are sewn one after the other as the view glides to each; then the players
/// look along it with their keys and go back to the map (or, once the last piece is sewn, to the credits).
/// </summary>
public static class TapestryScene
{
    /// <summary>
    /// Canvas units each piece takes along the cloth. The view's itemWidth, the content's width and
    /// the pieces' centres all come from it and must agree: piece 2 is centred at 420 * 2 + 210 =
    /// 1050.
    /// </summary>
    public const float Place = 420f;
    /// <summary>
    /// Shared by the view, the content and each piece, so offsets from a piece's top or bottom edge
    /// are also offsets from the cloth's.
    /// </summary>
    public const float ViewHeight = 470f;

    public sealed record Parts(TapestryEntryContext Entry, TapestryRevealingContext Revealing, TapestryScrollView View, IReadOnlyList<TapestryPiece> Pieces,
        LevelSelectionButton MapButton);

    public static void Build(Scene scene) => BuildParts();

    public static Parts BuildParts()
    {
        Models.NightCamera(new Vector3(0f, 6f, -22f), new Vector3(0f, 2f, 10f), 50f);
        Models.Moonlight(0.6f);
        Models.Sea(new Vector3(-70f, 0f, -30f), 140f, 110f, 100, 85, 0.8f);

        var canvasObject = new GameObject("Tapestry Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Shrink = true;
        var root = canvasObject.Transform;
        var shade = new GameObject("Shade", root);
        shade.AddComponent<UiElement>().Stretch();
        var shadeImage = shade.AddComponent<UiImage>();
        shadeImage.Color = new Rgba(0.01f, 0.02f, 0.04f, 0.45f);
        // The shade covers the whole canvas, so it must not take pointer hits meant for the
        // controls.
        shadeImage.RaycastTarget = false;

        // The view over the cloth: the whole width, between the title and the buttons.
        var viewObject = new GameObject("Tapestry View", root);
        var viewElement = viewObject.AddComponent<UiElement>();
        // The anchors span the parent's full width, so the zero in SizeDelta adds nothing to it;
        // only the height is fixed.
        viewElement.AnchorMin = new Vector2(0f, 0.5f);
        viewElement.AnchorMax = new Vector2(1f, 0.5f);
        viewElement.SizeDelta = new Vector2(0f, ViewHeight);
        viewElement.AnchoredPosition = new Vector2(0f, 10f);
        var view = viewObject.AddComponent<TapestryScrollView>();
        view.itemWidth = Place;
        view.itemCount = TapestryArt.Pieces.Length;

        var contentObject = new GameObject("Tapestry", viewObject.Transform);
        // Pinned by its left edge to the view's left edge, so x = 0 in the content is where the
        // first piece's place begins.
        var content = contentObject.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), Vector2.Zero,
            new Vector2(Place * TapestryArt.Pieces.Length, ViewHeight), new Vector2(0f, 0.5f));
        view.content = content;
        Hanging(contentObject.Transform, TapestryArt.Pieces.Length);

        // Both contexts sit on the pieces' parent object. Neither is handed the list of pieces
        // here; the entry gets only the view and, further down, the exit button.
        var entry = contentObject.AddComponent<TapestryEntryContext>();
        entry.scrollRect = view;
        var revealing = contentObject.AddComponent<TapestryRevealingContext>();
        var pieces = new List<TapestryPiece>();
        // Loaded once and shared by the pieces, which pick their entry by area.
        var colours = AreaColours.Load(LevelSelectScene.AreaCount);
        for (int i = 0; i < TapestryArt.Pieces.Length; i++) pieces.Add(Piece(contentObject.Transform, i, colours));

        MenuButton.TextLocalized(root, "Title", "tapestry.title", new Vector2(0f, 1f), new Vector2(250f, -38f), new Vector2(440f, 52f), 38f,
            LevelSelectScene.Gold);
        var notice = MenuButton.TextLocalized(root, "Revealing", "tapestry.revealing", new Vector2(0.5f, 1f), new Vector2(120f, -38f), new Vector2(520f, 30f),
            22f, LevelSelectScene.Ink);
        notice.GameObject.AddComponent<RevealNotice>().entry = entry;

        var mapObject = new GameObject("Map Button", root);
        mapObject.AddComponent<UiElement>().Place(new Vector2(1f, 0f), new Vector2(-140f, 44f), new Vector2(240f, 58f));
        var face = mapObject.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.35f;
        face.Color = new Rgba(0.45f, 0.3f, 0.1f, 0.95f);
        var mapButton = mapObject.AddComponent<ProgressButton>();
        var toMap = mapObject.AddComponent<LevelSelectionButton>();
        var label = MenuButton.Text(mapObject.Transform, "Map Button Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(224f, 50f), 22f,
            LevelSelectScene.Ink);
        // Starts on the map key, matching the caption's credits flag, which starts false; the
        // caption changes the key only when that flag changes.
        var caption = LocalizedButton.Attach<MapOrCreditsCaption>(label, "tapestry.map");
        caption.button = toMap;
        entry.exitButtons = [mapButton];
        MenuButton.TextLocalized(root, "Hint", "tapestry.hint", new Vector2(0.5f, 0f), new Vector2(-80f, 44f), new Vector2(620f, 26f), 17f,
            LevelSelectScene.Ink.WithAlpha(0.75f));
        new GameObject("Tapestry Keys").AddComponent<TapestryNavigation>().exit = mapButton;
        return new Parts(entry, revealing, view, pieces, toMap);
    }

    /// <summary>The rod the cloth hangs from and the dark felt it is sewn on, the whole length.</summary>
    private static void Hanging(Transform content, int count)
    {
        // Stretched over the content, so the marks share its x axis: 0 to length lies behind the
        // pieces, and the borders fall outside that range.
        var go = new GameObject("Hanging", content);
        go.AddComponent<UiElement>().Stretch();
        var b = new SketchBuilder { Stitch = 9f, Gap = 5f, Thread = 2f };
        // The felt runs on a place beyond each end, where the borders are sewn, so the first and last pieces sit
        // inside the cloth when the view rests on them.
        float from = -Place, length = Place * count, to = length + Place, top = ViewHeight - 18f;
        // With three pieces, from is -420 and to is 1680, so the felt is centred at 630, the
        // middle of the content, and is 2088 wide. It spans heights 12 to 442, just under the rod
        // at 452.
        b.Box(new Vector2((from + to) / 2f, ViewHeight / 2f - 8f), new Vector2(to - from - 12f, ViewHeight - 40f), new Rgba(0.09f, 0.07f, 0.09f, 0.92f));
        b.Sew(new Vector2(from + 14f, 30f), new Vector2(to - 14f, 30f), TapestryArt.Gold.WithAlpha(0.5f));
        b.Line(new Vector2(from - 6f, top), new Vector2(to + 6f, top), TapestryArt.Wood, 10f);
        b.Circle(new Vector2(from - 6f, top), 9f, TapestryArt.Gold);
        b.Circle(new Vector2(to + 6f, top), 9f, TapestryArt.Gold);
        // Half rings every 70 units along the rod, spaced without regard to the pieces; three
        // pieces give 30 of them, from x = -380 to 1650.
        for (float x = from + 40f; x < to; x += 70f) b.Ring(new Vector2(x, top - 8f), new Vector2(8f, 10f), TapestryArt.Cream.WithAlpha(0.6f), 180f, 360f);
        go.AddComponent<SketchGraphic>().marks = b.Build();
        foreach (bool rightEnd in new[] { false, true })
        {
            var end = new GameObject(rightEnd ? "Right Border" : "Left Border", content);
            // Centred half a place outside the content, at -210 on the left. The height is the
            // drop Piece gives its cloth, 44 plus half a cloth, but measured from the content's
            // middle instead of a piece's top, which keeps borders and cloths level.
            end.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), new Vector2(rightEnd ? length + Place / 2f : -Place / 2f, ViewHeight / 2f - 44f - TapestryArt.Height / 2f),
                new Vector2(TapestryArt.Width, TapestryArt.Height), new Vector2(0.5f, 0.5f));
            end.AddComponent<SketchGraphic>().marks = TapestryArt.Border(rightEnd);
        }
    }

    /// <summary>
    /// Builds one place on the cloth: the piece with its animator, the cloth and figures, and the
    /// texts below. The key also names catalogue entries, so a new key in TapestryArt.Pieces needs
    /// its own title and text there.
    /// </summary>
    private static TapestryPiece Piece(Transform content, int index, AreaColours[] colours)
    {
        var (area, level, key) = TapestryArt.Pieces[index];
        // An area past the last loaded entry takes the last one's colours. The array must hold at
        // least one entry, since Math.Clamp throws when the maximum is below the minimum.
        var look = colours[Math.Clamp(area, 0, colours.Length - 1)];
        var go = new GameObject("Piece " + key, content);
        go.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), new Vector2(Place * index + Place / 2f, 0f), new Vector2(Place, ViewHeight));
        var animator = go.AddComponent<Animator>();
        animator.Controller = TapestryAnimations.Piece;
        var piece = go.AddComponent<TapestryPiece>();
        piece.area = area;
        piece.level = level;
        piece.revealingController = animator;
        if (key == TapestryArt.FinalKey) go.AddComponent<FinalTapestryPiece>().piece = piece;

        var clothObject = new GameObject("Cloth", go.Transform);
        clothObject.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f - TapestryArt.Height / 2f),
            new Vector2(TapestryArt.Width, TapestryArt.Height));
        clothObject.AddComponent<SketchGraphic>().marks = TapestryArt.Cloth(look);
        var figures = new GameObject("Figures", clothObject.Transform);
        var sketch = figures.AddComponent<SketchGraphic>();
        sketch.marks = TapestryArt.Figures(key, look);
        // Only the figures are linked to the piece; the cloth beneath them is drawn without
        // reference to its progress.
        sketch.piece = piece;

        // Under the cloth, the name of the area whose night it shows, sewn or not.
        MenuButton.TextLocalized(go.Transform, "Area Name", AreaLook.NameKey(area), new Vector2(0.5f, 0f), new Vector2(0f, 121f),
            new Vector2(TapestryArt.Width, 20f), 16f, AreaColours.Mix(look.Accent, LevelSelectScene.Ink, 0.5f).WithAlpha(0.85f));
        var title = MenuButton.TextLocalized(go.Transform, "Title", $"tapestry.piece.{key}.title", new Vector2(0.5f, 0f), new Vector2(0f, 92f),
            new Vector2(TapestryArt.Width, 30f), 23f, LevelSelectScene.Gold);
        var line = MenuButton.TextLocalized(go.Transform, "Story", $"tapestry.piece.{key}.text", new Vector2(0.5f, 0f), new Vector2(0f, 62f),
            new Vector2(TapestryArt.Width + 20f, 24f), 16f, LevelSelectScene.Ink);
        // Shares the title's position, because PieceCaption never shows the two together.
        var unsewn = MenuButton.TextLocalized(go.Transform, "Unsewn", "tapestry.unsewn", new Vector2(0.5f, 0f), new Vector2(0f, 92f),
            new Vector2(TapestryArt.Width, 30f), 20f, LevelSelectScene.Ink.WithAlpha(0.45f));
        var caption = go.AddComponent<PieceCaption>();
        caption.piece = piece;
        caption.title = title;
        caption.line = line;
        caption.unsewn = unsewn;
        return piece;
    }
}

/// <summary>Shows a piece's title and story once it is sewn (fading in over the last stitches), and "not yet sewn" before.</summary>
public sealed class PieceCaption : Component
{
    public TapestryPiece? piece;
    public UiText? title;
    public UiText? line;
    public UiText? unsewn;

    /// <summary>
    /// Base colours for the fade. OnLateUpdate overwrites the texts' own alpha, so scaling that
    /// value again each frame would compound.
    /// </summary>
    private Rgba titleColour, lineColour;

    protected override void OnCreate()
    {
        titleColour = title?.Color ?? Rgba.White;
        lineColour = line?.Color ?? Rgba.White;
    }

    protected override void OnLateUpdate()
    {
        if (piece is null) return;
        // Maps the last fifth of the sewing to 0 to 1: stitched 0.8 or less gives 0, 0.9 gives 0.5
        // and 1 gives full strength.
        float shown = Math.Clamp((piece.stitched - 0.8f) / 0.2f, 0f, 1f);
        if (title is not null) title.Color = titleColour.WithAlpha(titleColour.A * shown);
        if (line is not null) line.Color = lineColour.WithAlpha(lineColour.A * shown);
        // Goes at the first stitch, so between 0 and 0.8 neither this text nor the title can be
        // seen.
        if (unsewn is not null) unsewn.Enabled = piece.stitched <= 0f;
    }
}

/// <summary>The line over the tapestry while a new piece is being sewn.</summary>
public sealed class RevealNotice : Component
{
    public TapestryEntryContext? entry;

    protected override void OnLateUpdate()
    {
        // The text is looked up on this component's own object, so the notice must be added to the
        // label itself. With no entry set, the text stays hidden.
        var text = GetComponent<UiText>();
        if (text is not null) text.Enabled = entry is not null && entry.revealing;
    }
}

/// <summary>The map button's caption: "Map", or "Credits" once the last piece has opened the way there.</summary>
public sealed class MapOrCreditsCaption : LocalizedButton
{
    public LevelSelectionButton? button;
    private bool credits;

    protected override void OnLateUpdate()
    {
        // A missing button counts as the map. The key is assigned only on a change, and it goes
        // back to the map if the flag is cleared.
        bool wanted = button is not null && button.goToCredits;
        if (wanted == credits) return;
        credits = wanted;
        TextKey = credits ? "tapestry.credits" : "tapestry.map";
    }
}
