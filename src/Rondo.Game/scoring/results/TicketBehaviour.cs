/*
 * Builds a ticket from code, fills it with one play and turns it between its two sides. Create
 * lays out the views and keeps the labels that change; Initialize then records the play, computes
 * a TicketContent and copies it into those labels, leaving only the rear stamp visible. The first
 * Flip removes the stamp and reveals the front, and later ones, from the button, swap front and
 * back while header and tearable section stay. FlippedToBackside holds the side being turned to,
 * and one tween handle is shared by flipping, finishing and destruction.
 */
using System.Numerics;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Scoring.Results;

/// <summary>
/// The results ticket: a header, a brief front side and a detailed back side that it flips between, and a
/// tearable section. Building it records the play (<see cref="Initialize"/>).
/// </summary>
public sealed class TicketBehaviour : UIBehaviour
{
    /// <summary>
    /// Seconds for a whole flip: 0.15 to narrow and 0.15 to widen.
    /// </summary>
    public const float AnimationDuration = 0.3f;
    public const string BriefText = "Brief";
    public const string DetailsText = "Details";
    /// <summary>
    /// Distance from the top of one mod chip to the next; chips are 40 high, which leaves a gap of
    /// 8.
    /// </summary>
    private const float ModSpacing = 48;

    /// <summary>
    /// The index is cast to JudgeGrade for the colours and also picks the count and the table
    /// column, so the order here must match the enum, the counts array in Fill and the columns of
    /// TicketContent.Table.
    /// </summary>
    private static readonly string[] GradeNames = ["CRITICAL", "PERFECT", "GREAT", "GOOD", "MISS"];
    /// <summary>
    /// The index is the row of TicketContent.Table, so both must keep the same order.
    /// </summary>
    private static readonly string[] RowNames = ["TAP", "TOUCH", "HOLD", "SLIDE", "BREAK"];

    /// <summary>
    /// The latest flip. Flip completes it before starting another, so two tweens do not drive the
    /// same X scale.
    /// </summary>
    private TweenHandle _flip;

    // Filled by Create.
    public TicketShape shape;
    public RectTransform headerView = null!;
    public RectTransform frontView = null!;
    public RectTransform backView = null!;
    public RectTransform tearableView = null!;
    public GameObject rearStamp = null!;
    public Image headerBackground = null!;
    public Label title = null!, artist = null!, difficultyAlias = null!, difficultyValue = null!;
    public Label achievement = null!, personalBest = null!, difference = null!, grade = null!;
    public Label[] gradeCounts = null!;
    public Label earlyCount = null!, lateCount = null!, dxScore = null!;
    public ProgressBar dxBar = null!;
    public RectTransform modList = null!;
    public Label modPlaceholder = null!;
    public Label detailAchievement = null!, detailGrade = null!, maxCombo = null!, averageOffset = null!,
        detailDxScore = null!, clearCount = null!, dxStars = null!;
    /// <summary>
    /// Indexed by row name first, then by grade: table[3, 4] is the SLIDE row under MISS.
    /// </summary>
    public Label[,] table = null!;
    public Label clearType = null!, playerName = null!, date = null!;
    public Button flipButton = null!;

    public Difficulty? Difficulty { get; private set; }
    public Statistics? Statistics { get; private set; }
    /// <summary>The difficulty's best results as they were before this play was recorded.</summary>
    public PlayStats PreviousStats { get; private set; }
    /// <summary>True when this play was written into the difficulty's record.</summary>
    public bool Recorded { get; private set; }
    public TicketContent? Content { get; private set; }
    /// <summary>
    /// The side the ticket is turning to. It changes when a flip starts, while the views change
    /// halfway through, so the two can differ for half the animation.
    /// </summary>
    public bool FlippedToBackside { get; private set; }
    public bool RearStampVisible => rearStamp.ActiveSelf;
    public Vector2 Size => RectTransform.Size;

    /// <summary>Stores the play, shows the rear stamp, records the play, and fills every view from the same numbers.</summary>
    public void Initialize(Difficulty difficulty, Statistics statistics, Settings settings, DateTime? today = null)
    {
        Difficulty = difficulty;
        Statistics = statistics;
        // Has to be read before UpdateStatistics, which may change difficulty.stats.
        // TicketContent.Create takes both the earlier and the later value.
        PreviousStats = difficulty.stats;
        // Starts as true although the stamp hides both sides: the first Flip inverts it and so
        // lands on the front.
        FlippedToBackside = true;
        SetRearStampVisibility(true);
        // Skipped inside for a cheat mod or invalid statistics; saves the library when it records.
        Recorded = difficulty.UpdateStatistics(statistics, settings.Mods.NoCheatsEnabled);
        Core.Log.Info(Recorded ? $"The play of \"{difficulty.ParentLevel?.title}\" was recorded." : $"The play of \"{difficulty.ParentLevel?.title}\" was not recorded.");
        Content = TicketContent.Create(difficulty, statistics, PreviousStats, difficulty.stats, settings,
            today ?? DateTime.Now, static mod => Localization.Get(mod.StateLocaleKey, mod));
        Fill(Content);
    }

    /// <summary>Turns to the other side: the ticket narrows to nothing, the side changes, and it widens again.</summary>
    public void Flip()
    {
        // Inverted before the running flip is completed. That is harmless to the older flip,
        // because its callback uses the side captured in its own local and not this property.
        FlippedToBackside = !FlippedToBackside;
        if (_flip.IsActive) _flip.Complete();
        var t = Transform;
        var toBackside = FlippedToBackside;
        _flip = Tween.Sequence()
            .Append(t.TweenLocalScaleX(0, AnimationDuration / 2).SetEase(Ease.InQuart))
            .AppendCallback(() => FlipInstant(toBackside))
            .Append(t.TweenLocalScaleX(1, AnimationDuration / 2).SetEase(Ease.OutQuart));
        // Runs at the start of the flip, so the button already names the side the next press leads
        // to while the ticket is still narrowing.
        SetFlipButtonText();
    }

    /// <summary>
    /// Switches the views at once, without animation. It leaves FlippedToBackside and the button
    /// text alone, so a direct caller has to keep those in step. The first call after the stamp was
    /// shown also brings back the header and the tearable section; later calls skip that part.
    /// </summary>
    public void FlipInstant(bool toBackside)
    {
        if (RearStampVisible)
        {
            rearStamp.SetActive(false);
            Show(headerView, true);
            Show(tearableView, true);
        }
        Show(frontView, !toBackside);
        Show(backView, toBackside);
    }

    /// <summary>
    /// Showing the stamp hides the four views. Hiding it brings none of them back; FlipInstant does
    /// that, since it knows which side to show.
    /// </summary>
    public void SetRearStampVisibility(bool visible)
    {
        rearStamp.SetActive(visible);
        if (!visible) return;
        Show(headerView, false);
        Show(frontView, false);
        Show(backView, false);
        Show(tearableView, false);
    }

    /// <summary>True while <paramref name="view"/> is switched on.</summary>
    public static bool IsShown(RectTransform view) => view.GameObject.ActiveSelf;

    private static void Show(RectTransform view, bool shown) => view.GameObject.SetActive(shown);

    /// <summary>Ends a running flip at its end state.</summary>
    public void FinishAnimations()
    {
        if (_flip.IsActive) _flip.Complete();
    }

    protected override void OnDestroy()
    {
        // Stops the tween with its ticket, as its steps and callback work on objects that go away
        // here.
        if (_flip.IsActive) _flip.Kill();
    }

    private void SetFlipButtonText()
    {
        if (Widgets.LabelOf(flipButton) is { } label)
            label.Text = FlippedToBackside ? BriefText : DetailsText;
    }

    /// <summary>
    /// Copies prepared values into the labels made by Create, so it needs a fully built ticket.
    /// Label texts are overwritten, but mod chips are added to the list on each call, which makes
    /// this a step to run once per ticket.
    /// </summary>
    private void Fill(TicketContent c)
    {
        headerBackground.Color = ResultsColors.Of(c.DifficultyColor);
        title.Text = c.Title;
        artist.Text = c.Artist;
        // Comes after the texts are set, because the fitting measures the label's current text.
        FitWidth(title, 36, 20);
        FitWidth(artist, 22, 14);
        difficultyAlias.Text = c.DifficultyAlias;
        difficultyValue.Text = c.DifficultyValue;

        achievement.Text = c.Achievement;
        personalBest.Text = c.PersonalBest;
        difference.Text = c.Difference;
        // The difference follows the personal best at its own width, however wide that is.
        var best = personalBest.RectTransform;
        // Needs the personal best's text to be set already: PreferredSize is the width of that
        // text, not of its 260 wide box.
        difference.RectTransform.AnchoredPosition = new Vector2(best.AnchoredPosition.X + personalBest.PreferredSize.X + TicketContent.DifferenceGap,
            best.AnchoredPosition.Y);
        grade.Text = c.GradeText;
        // Same order as GradeNames, whose rows these labels stand in.
        int[] counts = [c.CriticalCount, c.PerfectCount, c.GreatCount, c.GoodCount, c.MissCount];
        for (var i = 0; i < counts.Length; i++)
            gradeCounts[i].Text = counts[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        earlyCount.Text = c.EarlyCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lateCount.Text = c.LateCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dxScore.Text = c.DxScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dxBar.Value = c.DxFill;
        for (var i = 0; i < c.Mods.Count; i++)
        {
            var chip = Widgets.Panel(modList, "Mod", UITheme.Control, 8).RectTransform;
            // Anchored to the top left, where Y grows upwards, hence the minus: the third chip (i
            // = 2) sits at -96.
            chip.Place(new Vector2(0, 1), new Vector2(0, -i * ModSpacing), new Vector2(modList.Width, 40));
            var text = TicketViews.Text(chip, "ModState", 14, 0, modList.Width - 28, 40, 20, ResultsColors.Ink, text: c.Mods[i].Text);
            text.Vertical = VerticalAlignment.Middle;
        }
        modPlaceholder.GameObject.SetActive(c.Mods.Count == 0);

        detailAchievement.Text = c.DetailAchievement;
        detailGrade.Text = c.GradeText;
        maxCombo.Text = c.MaxCombo;
        averageOffset.Text = c.AverageOffset;
        detailDxScore.Text = c.DetailDxScore;
        clearCount.Text = c.ClearCount;
        dxStars.Text = c.DxStars;
        for (var r = 0; r < 5; r++)
        {
            for (var g = 0; g < 5; g++)
            {
                var count = c.Table[r, g];
                table[r, g].Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Zeros take the secondary colour so that the cells with a count stand out. Both
                // colours are set, as the label was built in the ink colour.
                table[r, g].Color = count == 0 ? ResultsColors.Secondary : ResultsColors.Ink;
            }
        }

        clearType.Text = c.ClearTypeText;
        clearType.Color = ResultsColors.Of(c.ClearType);
        playerName.Text = c.PlayerName.Length > 0 ? c.PlayerName : "—";
        date.Text = c.Date;
    }

    /// <summary>A one-line text shrunk (down to <paramref name="smallest"/>) until it fits its rectangle's width.</summary>
    private static void FitWidth(Label label, float size, float smallest)
    {
        // Measures at the full size first, then scales in proportion. With size 36, room 340 and a
        // measured width of 500, 36 * 340 / 500 = 24.48 becomes 24. A width of 900 gives 13, which
        // the lower limit of 20 replaces, so a very long text can still be wider than its
        // rectangle. The check for a positive width keeps the division from a zero.
        label.FontSize = size;
        var width = label.PreferredSize.X;
        var room = label.RectTransform.Width;
        if (width > room && width > 0)
            label.FontSize = MathF.Max(smallest, MathF.Floor(size * room / width));
    }

    /// <summary>Builds an empty ticket of <paramref name="shape"/> under <paramref name="parent"/>.</summary>
    public static TicketBehaviour Create(RectTransform parent, TicketShape shape)
    {
        // Any shape other than Horizontal gets the upright layout.
        var horizontal = shape == TicketShape.Horizontal;
        var size = horizontal ? new Vector2(1600, 600) : new Vector2(600, 960);
        var root = Widgets.Element(parent, "Ticket", size);
        var ticket = root.GameObject.AddComponent<TicketBehaviour>();
        ticket.shape = shape;
        TicketViews.Fill(root, "Paper", ResultsColors.Paper, 18);

        // The parts add up to the ticket's size, so change them together. Upright: header 150 and
        // body 570 end at 720, the perforation lies at 722, and the tearable section runs from 730
        // to 960. Horizontal: header 130 and body 470 make 600, the body ends at 1180, the
        // perforation lies at 1190, and the tearable section runs from 1200 to 1600.
        float headerHeight = horizontal ? 130 : 150;
        var header = ticket.headerView = TicketViews.View(root, "Header", 0, 0, size.X, headerHeight);
        ticket.BuildHeader(header, size.X);

        Vector2 bodyAt = new(0, headerHeight), bodySize = horizontal ? new(1180, 470) : new(600, 570);
        ticket.frontView = TicketViews.View(root, "Front", bodyAt.X, bodyAt.Y, bodySize.X, bodySize.Y);
        ticket.BuildFront(ticket.frontView, horizontal);
        ticket.backView = TicketViews.View(root, "Back", bodyAt.X, bodyAt.Y, bodySize.X, bodySize.Y);
        ticket.BuildBack(ticket.backView, horizontal);

        Vector2 tearAt = horizontal ? new(1200, headerHeight) : new(0, 730), tearSize = horizontal ? new(400, 470) : new(600, 230);
        ticket.tearableView = TicketViews.View(root, "Tearable", tearAt.X, tearAt.Y, tearSize.X, tearSize.Y);
        if (horizontal) TicketViews.Perforation(root, vertical: true, 1190, headerHeight + 12, 470 - 24);
        else TicketViews.Perforation(root, vertical: false, 12, 722, 600 - 24);
        ticket.BuildTearable(ticket.tearableView, horizontal);

        ticket.BuildRearStamp(root);
        return ticket;
    }

    /// <summary>
    /// The title column starts at 28 and ends 232 before the right edge; the difficulty column
    /// starts at 228 before it and ends at 28. On the upright ticket that is 28 to 368 and 372 to
    /// 572. The background colour is a placeholder until Fill sets the difficulty's.
    /// </summary>
    private void BuildHeader(RectTransform view, float width)
    {
        headerBackground = TicketViews.Fill(view, "Colour", ResultsColors.Secondary, 18);
        title = TicketViews.Text(view, "Title", 28, 18, width - 260, 52, 36, ResultsColors.Ink);
        title.Wrap = false;
        artist = TicketViews.Text(view, "Artist", 28, 72, width - 260, 34, 22, ResultsColors.Ink);
        difficultyAlias = TicketViews.Text(view, "Alias", width - 228, 22, 200, 34, 22, ResultsColors.Ink, HorizontalAlignment.Right);
        difficultyValue = TicketViews.Text(view, "Value", width - 228, 56, 200, 60, 44, ResultsColors.Ink, HorizontalAlignment.Right);
    }

    /// <summary>
    /// Lays out the brief side: score, counts, then DX score and mods. The boxes differ in place
    /// and size between the two shapes, while the score and count contents keep the same offsets
    /// inside them.
    /// </summary>
    private void BuildFront(RectTransform view, bool horizontal)
    {
        var score = horizontal ? TicketViews.Box(view, "Score", 30, 110, 560, 180) : TicketViews.Box(view, "Score", 20, 14, 560, 180);
        TicketViews.Caption(score, "ACHIEVEMENT", 0, 0);
        achievement = TicketViews.Text(score, "Achievement", 0, 22, 420, 84, TicketContent.AchievementFontSize, ResultsColors.Ink);
        // Its rectangle overlaps the achievement's by 20 (400 against 420); the right alignment
        // keeps the grade at the far end.
        grade = TicketViews.Text(score, "Grade", 400, 22, 160, 84, 56, ResultsColors.Gold, HorizontalAlignment.Right);
        TicketViews.Caption(score, "PERSONAL BEST", 0, 114);
        personalBest = TicketViews.Text(score, "PersonalBest", 0, 136, 260, 40, TicketContent.BestFontSize, ResultsColors.Ink);
        personalBest.Wrap = false;
        // The X of 0 is provisional: Fill moves this label behind the personal best once that text
        // has a width.
        difference = TicketViews.Text(score, "Difference", 0, 136, 240, 40, TicketContent.BestFontSize, ResultsColors.Gain);
        difference.Wrap = false;

        var counts = horizontal ? TicketViews.Box(view, "Counts", 620, 60, 250, 230) : TicketViews.Box(view, "Counts", 20, 210, 260, 230);
        gradeCounts = new Label[5];
        for (var i = 0; i < 5; i++)
            gradeCounts[i] = CountRow(counts, GradeNames[i], i, ResultsColors.Of((JudgeGrade)i));
        earlyCount = CountRow(counts, "EARLY", 5, Gameplay.Theme.ThemeManager.EarlyColors.Primary);
        lateCount = CountRow(counts, "LATE", 6, Gameplay.Theme.ThemeManager.LateColors.Primary);

        var side = horizontal ? TicketViews.Box(view, "DxAndMods", 900, 60, 260, 380) : TicketViews.Box(view, "DxAndMods", 310, 210, 270, 350);
        TicketViews.Caption(side, "DX SCORE", 0, 0);
        dxScore = TicketViews.Text(side, "DxScore", 0, 22, 260, 40, 30, ResultsColors.Ink);
        dxBar = Widgets.ProgressBar(side, 260);
        dxBar.RectTransform.Place(new Vector2(0, 1), new Vector2(0, -70), new Vector2(side.Width - 10, 12));
        TicketViews.Caption(side, "MODS", 0, 94);
        modList = TicketViews.Box(side, "Mods", 0, 120, side.Width - 10, 5 * ModSpacing);
        modPlaceholder = TicketViews.Text(modList, "NoMods", 0, 0, side.Width - 10, 40, 20, ResultsColors.Muted);
        Widgets.Localize(modPlaceholder, "MODS_NONE");
    }

    /// <summary>
    /// Adds a fixed caption and returns only the count label, which Fill writes. Rows are 32 apart,
    /// and EARLY and LATE get 10 more to set them off from the grades: row 4 is at 128, row 5 at
    /// 170.
    /// </summary>
    private static Label CountRow(RectTransform parent, string name, int row, Color color)
    {
        var y = row * 32f + (row >= 5 ? 10 : 0);
        TicketViews.Text(parent, name, 0, y, 150, 30, 19, color, text: "<b>" + name + "</b>");
        return TicketViews.Text(parent, name + "Count", 140, y, parent.Width - 140, 30, 22, ResultsColors.Ink, HorizontalAlignment.Right);
    }

    /// <summary>
    /// Lays out the detailed side: score, five detail rows, and the table of counts by note kind
    /// and grade. It makes its own achievement and grade labels, so Fill writes those values to
    /// both sides.
    /// </summary>
    private void BuildBack(RectTransform view, bool horizontal)
    {
        var score = horizontal ? TicketViews.Box(view, "Score", 30, 60, 540, 110) : TicketViews.Box(view, "Score", 20, 14, 560, 110);
        TicketViews.Caption(score, "ACHIEVEMENT", 0, 0);
        detailAchievement = TicketViews.Text(score, "Achievement", 0, 22, 440, 76, TicketContent.DetailAchievementFontSize, ResultsColors.Ink);
        detailGrade = TicketViews.Text(score, "Grade", 400, 26, score.Width - 400, 70, 44, ResultsColors.Gold, HorizontalAlignment.Right);

        var stats = horizontal ? TicketViews.Box(view, "Details", 30, 200, 540, 190) : TicketViews.Box(view, "Details", 20, 134, 560, 170);
        maxCombo = DetailRow(stats, "MAX COMBO", 0);
        averageOffset = DetailRow(stats, "AVERAGE OFFSET", 1);
        detailDxScore = DetailRow(stats, "DX SCORE", 2);
        clearCount = DetailRow(stats, "CLEARS", 3);
        dxStars = DetailRow(stats, "DX STARS", 4);

        var grid = horizontal ? TicketViews.Box(view, "Table", 610, 90, 550, 230) : TicketViews.Box(view, "Table", 20, 320, 560, 230);
        const float NameWidth = 100;
        // The width left after the name column, split over five grades: 92 upright (560 wide), 90
        // horizontal (550 wide).
        var cell = (grid.Width - NameWidth) / 5;
        for (var g = 0; g < 5; g++)
        {
            var head = TicketViews.Text(grid, GradeNames[g], NameWidth + g * cell, 0, cell, 30, 14, ResultsColors.Of((JudgeGrade)g),
                HorizontalAlignment.Center, "<b>" + GradeNames[g] + "</b>");
            head.Wrap = false;
        }
        table = new Label[5, 5];
        for (var r = 0; r < 5; r++)
        {
            // Starts below the 30 high heading line. The last row is at 36 + 4 * 38 = 188 and ends
            // at 222, inside the 230 high grid.
            var y = 36 + r * 38f;
            TicketViews.Text(grid, RowNames[r], 0, y, NameWidth, 34, 18, ResultsColors.Muted, text: "<b>" + RowNames[r] + "</b>");
            for (var g = 0; g < 5; g++)
                table[r, g] = TicketViews.Text(grid, RowNames[r] + GradeNames[g], NameWidth + g * cell, y, cell, 34, 22, ResultsColors.Ink,
                    HorizontalAlignment.Center);
        }
    }

    /// <summary>
    /// Adds a caption and returns the value label. The rows are 34 apart, so the fifth ends at 4 *
    /// 34 + 32 = 168, just within the upright box of 170. The caption's and the value's rectangles
    /// overlap by 40, which works because the texts are aligned to opposite sides.
    /// </summary>
    private static Label DetailRow(RectTransform parent, string name, int row)
    {
        var y = row * 34f;
        TicketViews.Text(parent, name, 0, y, 260, 32, 18, ResultsColors.Muted, text: "<b>" + name + "</b>");
        return TicketViews.Text(parent, name + "Value", 220, y, parent.Width - 220, 32, TicketContent.DetailFontSize, ResultsColors.Ink,
            HorizontalAlignment.Right);
    }

    /// <summary>
    /// Holds what stays visible on both sides, including the flip button, which is why the button
    /// can turn the ticket back.
    /// </summary>
    private void BuildTearable(RectTransform view, bool horizontal)
    {
        var width = view.Width;
        clearType = TicketViews.Text(view, "ClearType", 24, horizontal ? 30 : 22, width - 48, 54, 38, ResultsColors.Ink, text: "");
        clearType.Wrap = false;
        TicketViews.Caption(view, "PLAYER", 24, horizontal ? 110 : 90);
        playerName = TicketViews.Text(view, "Player", 24, horizontal ? 132 : 112, width - 48, 34, 24, ResultsColors.Ink);
        TicketViews.Caption(view, "DATE", 24, horizontal ? 180 : 156);
        date = TicketViews.Text(view, "Date", 24, horizontal ? 202 : 178, 220, 34, 24, ResultsColors.Ink);
        flipButton = Widgets.Button(view, DetailsText, new Vector2(170, UITheme.ControlHeight));
        flipButton.GameObject.Name = "Flip";
        // Offsets from the top left that leave 24 below the button, using the section heights 470
        // and 230 set in Create. Upright, it goes to the right (X = 600 - 24 - 170 = 406), clear
        // of the date, which ends at 244.
        flipButton.RectTransform.Place(new Vector2(0, 1),
            horizontal ? new Vector2(24, -(470 - 24 - UITheme.ControlHeight)) : new Vector2(width - 24 - 170, -(230 - 24 - UITheme.ControlHeight)),
            new Vector2(170, UITheme.ControlHeight));
        flipButton.Clicked += Flip;
    }

    /// <summary>
    /// Builds the cover shown before the first flip. It stretches over the whole ticket, so it fits
    /// either shape, and the ring and word are centred on it.
    /// </summary>
    private void BuildRearStamp(RectTransform root)
    {
        var stamp = Widgets.Element(root, "RearStamp");
        stamp.Stretch();
        rearStamp = stamp.GameObject;
        TicketViews.Fill(stamp, "Cover", UITheme.Primary100, 18);
        var ring = Widgets.Element(stamp, "Ring").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260)).GameObject.AddComponent<Image>();
        ring.Sprite = UISprites.Circle(64, 6);
        ring.Color = ResultsColors.Secondary;
        ring.RaycastTarget = false;
        var word = Widgets.Label(stamp, "<b>RESULTS</b>", 34, ResultsColors.Secondary, HorizontalAlignment.Center, new Vector2(260, 60));
        word.RichText = true;
        word.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260, 60));
    }
}
