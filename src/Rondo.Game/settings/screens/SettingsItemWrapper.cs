/*
 * Builds one settings row and keeps it laid out. Build makes the labels once; an Initialize
 * overload then points the row at a setting by setting the text keys, replacing the preview and
 * fetching the control through InitializeSettingsItem. The same row can be initialised again for
 * another setting, so whatever belonged to the previous one is replaced or cleared there.
 * Afterwards LateUpdate recomputes the layout each frame, and the readout is rewritten on a timer
 * as well as after each committed change.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// One row: title and description on the left, the setting's control on the right, and under the description a
/// measured figure where the setting has one. The row grows to fit the longer of the two sides.
/// </summary>
public sealed class SettingsItemWrapper : Component
{
    public const float BaseHeight = 45f;
    public const float TitleHeight = 34f;

    /// <summary>
    /// Top margin for controls aligned to Top only; centred ones get theirs from BaseHeight. With 8
    /// the control starts 12 units down, as AdjustContainerSize adds 4.
    /// </summary>
    public float marginTop = 8f;
    public LocalizedLabel? titleLocalization;
    public LocalizedLabel? descriptionLocalization;
    public Label? descriptionText;
    public Label? readoutText;
    private SettingsItem? _control;
    private ReadoutTag? _readout;
    private SettingPreview? _preview;

    /// <summary>The live picture of the value, for the settings that have one.</summary>
    public SettingPreview? Preview => _preview;

    public SettingsItem? Control => _control;

    /// <summary>
    /// Null until the first Initialize, because the setting is held by the control and not by the
    /// row.
    /// </summary>
    public Config? Config => _control?.config;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public static SettingsItemWrapper Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "Row", new Vector2(0, 90));
        var row = root.GameObject.AddComponent<SettingsItemWrapper>();
        var title = Widgets.Label(root, "", 24, UITheme.Primary1000);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0, 1);
        title.Vertical = VerticalAlignment.Top;
        // Only an initial key: Initialize replaces it, and the description's, before the row
        // stands for a setting.
        row.titleLocalization = Widgets.Localize(title, "SETTINGS_TITLE");
        var description = Widgets.Label(root, "", 18, UITheme.Muted);
        description.Wrap = true;
        description.Vertical = VerticalAlignment.Top;
        description.RectTransform.AnchorMin = new Vector2(0, 1);
        description.RectTransform.AnchorMax = new Vector2(1, 1);
        description.RectTransform.Pivot = new Vector2(0, 1);
        row.descriptionText = description;
        row.descriptionLocalization = Widgets.Localize(description, "SETTINGS_TITLE");
        var readout = Widgets.Label(root, "", 18, UITheme.Primary700);
        readout.Vertical = VerticalAlignment.Top;
        readout.RectTransform.AnchorMin = new Vector2(0, 1);
        readout.RectTransform.AnchorMax = new Vector2(1, 1);
        readout.RectTransform.Pivot = new Vector2(0, 1);
        row.readoutText = readout;
        return row;
    }

    /// <summary>A row of the settings screen: keys "SETTINGS_FIELD_" + group + "_" + setting, and "_DETAILS".</summary>
    public void Initialize(SettingsGroup settingsGroup, Config config, Core.Settings.Settings document)
    {
        var key = "SETTINGS_FIELD_" + settingsGroup.Identifier + "_" + config.Identifier;
        titleLocalization!.Set(key);
        descriptionLocalization!.Set(key + "_DETAILS");
        SetPreview(SettingPreviews.For(settingsGroup.Identifier, config.Identifier), document);
        InitializeSettingsItem(config, document);
    }

    /// <summary>A row of a mod's options: title "MODS_" + mod + "_" + setting, description "SETTINGS_FIELD_" + mod + "_" + setting + "_DETAILS".</summary>
    public void Initialize(GameplayMod parentMod, Config config, Core.Settings.Settings document)
    {
        titleLocalization!.Set("MODS_" + parentMod.Identifier + "_" + config.Identifier);
        descriptionLocalization!.Set("SETTINGS_FIELD_" + parentMod.Identifier + "_" + config.Identifier + "_DETAILS");
        SetPreview(SettingPreviews.For(parentMod.Identifier, config.Identifier), document);
        InitializeSettingsItem(config, document);
    }

    private void SetPreview(Func<RectTransform, SettingPreview>? build, Core.Settings.Settings document)
    {
        // A reused row may still carry the preview of its previous setting. Clearing the field
        // also stops AdjustContainerSize from reserving height for it when the new setting has
        // none.
        if (_preview is not null)
        {
            _preview.GameObject.SetActive(false);
            GameObject.Destroy(_preview.GameObject);
            _preview = null;
        }
        if (build is null) return;
        _preview = build(RectTransform);
        // The document is assigned after the build function returns, so a preview cannot read it
        // while it is being built.
        _preview.document = document;
    }

    /// <summary>Makes (or reuses, for the same control class) the control of <paramref name="config"/> and shows its value.</summary>
    public void InitializeSettingsItem(Config config, Core.Settings.Settings document)
    {
        var template = SettingsControls.Registry.For(config);
        // A control is replaced only when the class differs. Keeping one of the same class also
        // keeps its Committed subscription, so the handler is attached once per control and not
        // once per Initialize.
        if (_control is null || _control.GetType() != template.ControlType)
        {
            if (_control is not null) GameObject.Destroy(_control.GameObject);
            _control = template.Build(RectTransform);
            _control.alignment = template.Alignment;
            _control.Committed += RefreshReadout;
        }
        // Cleared when the setting has no readout tag, otherwise a reused row would go on showing
        // the previous setting's figure.
        _readout = config.TryGetTag(out ReadoutTag? readout) ? readout : null;
        _control.Initialize(config, document);
        RefreshReadout();
        AdjustContainerSize();
    }

    /// <summary>Places the control and sizes the description and the row; runs every frame, since wrapping follows the width.</summary>
    public void AdjustContainerSize()
    {
        if (_control is null) return;
        var controlRect = _control.RectTransform;
        var controlHeight = _control.Height;
        var width = controlRect.SizeDelta.X;
        // Centres the control on a first line of 45 units: a height of 40 gives a margin of 2.5
        // and a top edge 6.5 down. A control taller than 45 gives a negative margin, which the
        // uses below raise to 0.
        var margin = _control.alignment == Alignment.Top ? marginTop : (BaseHeight - controlHeight) * 0.5f;
        controlRect.Place(new Vector2(1, 1), new Vector2(0, -Math.Max(0, margin) - 4), new Vector2(width, controlHeight));

        // The labels are anchored across the row, so a negative width means the row's width less
        // this amount: a control 460 wide leaves the text the row minus 484.
        var textWidth = -(24 + width);
        var title = titleLocalization!.GameObject.GetComponent<Label>()!;
        title.RectTransform.SizeDelta = new Vector2(textWidth, TitleHeight);
        title.RectTransform.AnchoredPosition = Vector2.Zero;
        var description = descriptionText!;
        description.RectTransform.AnchoredPosition = new Vector2(0, -TitleHeight);
        // The text width set here affects how the description wraps, so its preferred height is
        // read again on each call. 24 is the least height, also for an empty description.
        var descriptionHeight = Math.Max(24, description.PreferredSize.Y);
        description.RectTransform.SizeDelta = new Vector2(textWidth, descriptionHeight);
        var readoutHeight = readoutText!.Text.Length > 0 ? 26f : 0f;
        readoutText.RectTransform.AnchoredPosition = new Vector2(0, -TitleHeight - descriptionHeight - 2);
        readoutText.RectTransform.SizeDelta = new Vector2(textWidth, readoutHeight);
        var previewHeight = 0f;
        if (_preview is not null)
        {
            previewHeight = SettingPreview.PreviewHeight;
            _preview.RectTransform.AnchoredPosition = new Vector2(0, -TitleHeight - descriptionHeight - readoutHeight - 4);
        }
        // The taller side wins. A 24-unit description without readout or preview gives 34 + 24 +
        // 15.75 = 73.75, while a centred control of 40 needs only 40 + 5 + 8 = 53, so the row
        // becomes 73.75 high.
        var height = MathF.Max(TitleHeight + descriptionHeight + readoutHeight + previewHeight + BaseHeight * 0.35f, controlHeight + 2 * Math.Max(0, margin) + 8);
        // Differences of half a unit or less are ignored, so a settled row does not have its size
        // written every frame.
        if (Math.Abs(RectTransform.SizeDelta.Y - height) > 0.5f)
            RectTransform.SizeDelta = RectTransform.SizeDelta with { Y = height };
    }

    /// <summary>Rewrites the measured figure (the output latency after a buffer change, for one).</summary>
    public void RefreshReadout()
    {
        var value = _readout?.GetValue();
        // An empty text is what makes AdjustContainerSize give the readout no height, so a missing
        // tag or value takes up no space.
        readoutText!.Text = _readout is null || value is null ? "" : Localization.Get(_readout.LocaleKey, value);
    }

    protected override void LateUpdate()
    {
        // The figure can change without a commit, so it is read again every 30 frames; the layout
        // below runs each frame regardless.
        if (_readout is not null && Time.FrameCount % 30 == 0) RefreshReadout();
        AdjustContainerSize();
    }
}
