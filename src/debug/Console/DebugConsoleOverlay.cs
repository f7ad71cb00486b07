using System.Globalization;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using S = Scripts.DebugConsole.DebugConsoleStyle;

namespace Scripts.DebugConsole;

/// <summary>
/// The in-game debug console: F1 or the backquote key opens and closes it. It draws above everything on a canvas of
/// its own and shows one page per registered option container (<see cref="DebugOptionCatalog.Containers"/>), its
/// options grouped by category and ordered by order number, with a live panel (frame rate, game state, time scale,
/// recent haptic pulses) and a status line for the last result. Number fields take typed digits and '-' (and '.'
/// for fractions), Enter applies and Escape cancels; − and + step by one. Clicking another control applies what was
/// typed first. It is created once and kept across scene loads.
/// </summary>
public sealed class DebugConsoleOverlay : Behaviour
{
    /// <summary>Name of the console's scene object.</summary>
    public const string ObjectName = "Debug Console";

    /// <summary>Above every other canvas.</summary>
    public const int SortOrder = short.MaxValue;

    /// <summary>Seconds over which the frame rate is averaged.</summary>
    private const float FpsWindowSeconds = 0.5f;

    /// <summary>How many of the latest haptic pulses the live panel lists.</summary>
    private const int HapticsShown = 4;

    /// <summary>Blink period of the caret in a field being edited, in seconds.</summary>
    private const double CaretPeriod = 1.0;

    /// <summary>A smaller design size than the game's, so the console stays readable in a small window.</summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    private static readonly KeyCode[] ToggleKeys = [KeyCode.F1, KeyCode.BackQuote];
    private const char ToggleCharacter = '`';

    private readonly List<DebugConsolePageView> _pages = new();
    private readonly List<object> _builtFor = new();
    private Canvas _canvas = null!;
    private UIRect _panel = null!;
    private UIRect _tabs = null!;
    private UIRect _pagesContent = null!;
    private ScrollRect _scroll = null!;
    private Text _fpsValue = null!;
    private Text _stateValue = null!;
    private Text _timeScaleValue = null!;
    private Text _hapticsValue = null!;
    private Text _statusText = null!;
    private int _currentPage;

    private DebugConsoleRow? _editing;
    private string _buffer = "";
    // The first character typed into a freshly opened field replaces its text, as if it were selected.
    private bool _replaceOnType;

    private int _fpsFrames;
    private float _fpsTime;
    private float _fps;

    /// <summary>The console of the current world, created (and kept across scene loads) on the first call.</summary>
    public static DebugConsoleOverlay Install()
    {
        if (Find() is { } existing) return existing;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>();
        Log.Info("Debug console installed: F1 or ` opens it.");
        return go.AddComponent<DebugConsoleOverlay>();
    }

    /// <summary>The current world's console, or null when none was installed.</summary>
    public static DebugConsoleOverlay? Find() => GameObject.Find(ObjectName)?.GetComponent<DebugConsoleOverlay>();

    /// <summary>True while the console is shown.</summary>
    public bool IsOpen => _panel.GameObject.ActiveSelf;

    /// <summary>The built pages, one per registered container, in registration order.</summary>
    public IReadOnlyList<DebugConsolePageView> Pages => _pages;

    /// <summary>The page shown, or null when no container is registered.</summary>
    public DebugConsolePageView? CurrentPage => _pages.Count == 0 ? null : _pages[_currentPage];

    /// <summary>The value row being typed into, or null.</summary>
    public DebugConsoleRow? EditingRow => _editing;

    /// <summary>What the field being edited holds so far.</summary>
    public string EditBuffer => _buffer;

    /// <summary>The status line: the result of the last edit or action.</summary>
    public string Status => _statusText.text;

    /// <summary>The live panel's texts: frame rate, game state, time scale and recent haptic pulses.</summary>
    public (string Fps, string State, string TimeScale, string Haptics) Live =>
        (_fpsValue.text, _stateValue.text, _timeScaleValue.text, _hapticsValue.text);

    /// <summary>The console's canvas.</summary>
    public Canvas Canvas => _canvas;

    public void Open()
    {
        if (IsOpen) return;
        _panel.GameObject.SetActive(true);
        SyncPages();
        Refresh();
        _canvas.UpdateLayout();
    }

    public void Close()
    {
        if (!IsOpen) return;
        CancelEdit();
        _panel.GameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Shows the page at <paramref name="index"/> (clamped to the pages there are).</summary>
    public void ShowPage(int index)
    {
        EndEdit(apply: true);
        _currentPage = _pages.Count == 0 ? 0 : Math.Clamp(index, 0, _pages.Count - 1);
        for (var i = 0; i < _pages.Count; i++)
        {
            var selected = i == _currentPage;
            _pages[i].Root.SetActive(selected);
            _pages[i].Tab.GetComponent<Image>()!.color = selected ? S.TabSelected : S.Tab;
        }
        _scroll.ScrollOffset = Vector2.Zero;
    }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        _canvas.referenceResolution = ReferenceResolution;
        _canvas.sortOrder = SortOrder;
        Build();
        _panel.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (ToggleKeys.Any(Input.GetKeyDown)) Toggle();
        if (!IsOpen) return;
        SyncPages();
        PlacePanel();
        HandleTyping();
        Refresh();
    }

    // ----- building -----

    private void Build()
    {
        var panelImage = UIBuilder.CreateImage(Transform, "Panel", S.Panel, S.CornerRadius);
        panelImage.outlineWidth = 1f;
        panelImage.outlineColor = S.PanelEdge;
        _panel = panelImage.RectTransform;
        PlacePanel();
        var panel = _panel.Transform;

        var top = S.Padding;
        var title = UIBuilder.CreateText(panel, "Title", "Debug Console", S.TitleSize, S.Text, HorizontalAlignment.Left, bold: true);
        Band(title.RectTransform, top, S.HeaderHeight);
        var hint = UIBuilder.CreateText(panel, "Hint", "F1 or ` to close", S.SmallSize, S.Muted, HorizontalAlignment.Right);
        Band(hint.RectTransform, top, S.HeaderHeight);
        top += S.HeaderHeight + S.Gap;

        BuildLivePanel(panel, top);
        top += S.LiveHeight + S.Gap;

        _tabs = UIBuilder.CreateElement(panel, "Tabs");
        Band(_tabs, top, S.TabsHeight);
        var tabStack = _tabs.GameObject.AddComponent<StackLayout>();
        tabStack.axis = LayoutAxis.Horizontal;
        tabStack.spacing = S.Gap;
        tabStack.fitContent = false;
        top += S.TabsHeight + S.Gap;

        _scroll = UIBuilder.CreateScrollList(panel, "Pages", 0f, out _pagesContent);
        var view = _scroll.GetComponent<UIRect>()!;
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.pivot = new Vector2(0.5f, 0f);
        view.anchoredPosition = new Vector2(0f, top);
        view.sizeDelta = new Vector2(-2f * S.Padding, -(top + S.StatusHeight + S.Gap + S.Padding));

        _statusText = UIBuilder.CreateText(panel, "Status", "", S.SmallSize, S.Muted, HorizontalAlignment.Left);
        var status = _statusText.RectTransform;
        status.anchorMin = new Vector2(0f, 1f);
        status.anchorMax = Vector2.One;
        status.pivot = new Vector2(0.5f, 1f);
        status.anchoredPosition = new Vector2(0f, -S.Padding);
        status.sizeDelta = new Vector2(-2f * S.Padding, S.StatusHeight);
        _statusText.autoSize = true;
        _statusText.minFontSize = S.SmallSize * 0.7f;
    }

    private void BuildLivePanel(Transform panel, float top)
    {
        var live = UIBuilder.CreateImage(panel, "Live", S.Section, S.CornerRadius);
        live.raycastTarget = false;
        Band(live.RectTransform, top, S.LiveHeight);
        const float inset = 10f;
        const float lineHeight = 34f;
        var columns = new (string Label, float From, float To)[] { ("FPS", 0f, 0.26f), ("State", 0.26f, 0.64f), ("Time scale", 0.64f, 1f) };
        var values = new Text[columns.Length];
        for (var i = 0; i < columns.Length; i++)
        {
            var (label, from, to) = columns[i];
            var cell = UIBuilder.CreateElement(live.Transform, label);
            cell.anchorMin = new Vector2(from, 0f);
            cell.anchorMax = new Vector2(to, 0f);
            cell.pivot = new Vector2(0.5f, 0f);
            cell.anchoredPosition = new Vector2(0f, inset);
            cell.sizeDelta = new Vector2(-2f * inset, lineHeight);
            var caption = UIBuilder.CreateText(cell.Transform, "Caption", label, S.SmallSize, S.Muted, HorizontalAlignment.Left);
            caption.RectTransform.Stretch();
            values[i] = UIBuilder.CreateText(cell.Transform, "Value", "", S.LabelSize, S.Good, HorizontalAlignment.Right, bold: true);
            values[i].RectTransform.Stretch();
        }
        (_fpsValue, _stateValue, _timeScaleValue) = (values[0], values[1], values[2]);

        var hapticsRow = UIBuilder.CreateElement(live.Transform, "Haptics");
        hapticsRow.anchorMin = Vector2.Zero;
        hapticsRow.anchorMax = new Vector2(1f, 0f);
        hapticsRow.pivot = new Vector2(0.5f, 0f);
        hapticsRow.anchoredPosition = new Vector2(0f, inset + lineHeight + 4f);
        hapticsRow.sizeDelta = new Vector2(-2f * inset, lineHeight);
        var caption2 = UIBuilder.CreateText(hapticsRow.Transform, "Caption", "Haptics", S.SmallSize, S.Muted, HorizontalAlignment.Left);
        caption2.RectTransform.Stretch();
        _hapticsValue = UIBuilder.CreateText(hapticsRow.Transform, "Value", "", S.SmallSize, S.Text, HorizontalAlignment.Right);
        _hapticsValue.RectTransform.Stretch();
        _hapticsValue.wordWrap = false;
        _hapticsValue.autoSize = true;
        _hapticsValue.minFontSize = S.SmallSize * 0.7f;
    }

    /// <summary>Builds the pages again when containers were registered (or removed) since the last build.</summary>
    private void SyncPages()
    {
        var containers = DebugOptionCatalog.Containers;
        if (_builtFor.Count == containers.Count && _builtFor.Zip(containers).All(p => ReferenceEquals(p.First, p.Second))) return;
        CancelEdit();
        var shown = CurrentPage?.Page.Container;
        foreach (var old in _pages)
        {
            // Switched off at once so the old rows neither draw nor take clicks before the end-of-frame destruction.
            old.Root.SetActive(false);
            old.Tab.GameObject.SetActive(false);
            Destroy(old.Root);
            Destroy(old.Tab.GameObject);
        }
        _pages.Clear();
        _builtFor.Clear();
        _builtFor.AddRange(containers);
        foreach (var container in containers) _pages.Add(BuildPage(new DebugConsolePage(container), _pages.Count));
        var index = shown is null ? 0 : _builtFor.FindIndex(c => ReferenceEquals(c, shown));
        ShowPage(Math.Max(index, 0));
    }

    private DebugConsolePageView BuildPage(DebugConsolePage page, int index)
    {
        var tab = UIBuilder.CreateButton(_tabs.Transform, "Tab " + page.Title, page.Title, S.Tab, S.Text, S.LabelSize, S.CornerRadius, () => ShowPage(index));
        var tabLabel = tab.GetComponentInChildren<Text>(includeInactive: true)!;
        tab.GetComponent<UIRect>()!.sizeDelta = new Vector2(tabLabel.GetPreferredSize().X + S.TabPadding, S.TabsHeight);

        var root = UIBuilder.CreateElement(_pagesContent.Transform, "Page " + page.Title);
        root.sizeDelta = Vector2.Zero;
        var stack = root.GameObject.AddComponent<StackLayout>();
        stack.spacing = 4f;
        stack.paddingBottom = S.Gap;

        var rows = new List<DebugConsoleRow>();
        foreach (var group in page.Groups)
        {
            rows.Add(BuildCategoryRow(root.Transform, group.Category));
            foreach (var binding in group.Options)
                rows.Add(binding.Kind == DebugValueKind.Action ? BuildActionRow(root.Transform, binding) : BuildValueRow(root.Transform, binding));
        }
        return new DebugConsolePageView(page, tab, root.GameObject, rows);
    }

    private static DebugConsoleRow BuildCategoryRow(Transform parent, string category)
    {
        var row = UIBuilder.CreateElement(parent, "Category " + category);
        row.sizeDelta = new Vector2(0f, S.CategoryRowHeight);
        var label = UIBuilder.CreateText(row.Transform, "Label", category, S.CategorySize, S.Accent, HorizontalAlignment.Left, VerticalAlignment.Bottom, bold: true);
        label.RectTransform.Stretch();
        var rule = UIBuilder.CreateImage(row.Transform, "Rule", S.PanelEdge);
        rule.raycastTarget = false;
        rule.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 1f));
        rule.RectTransform.anchorMax = Vector2.One;
        return new DebugConsoleRow(DebugConsoleRowKind.Category, row.GameObject, label, null);
    }

    private DebugConsoleRow BuildActionRow(Transform parent, DebugOptionBinding binding)
    {
        var row = UIBuilder.CreateElement(parent, "Option " + binding.Option.Member.Name);
        row.sizeDelta = new Vector2(0f, S.OptionRowHeight);
        var button = UIBuilder.CreateButton(row.Transform, "Action", binding.Option.Label, S.Action, S.Text, S.LabelSize, S.CornerRadius, () => RunAction(binding));
        button.GetComponent<UIRect>()!.Stretch(3f);
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.bold = false;
        return new DebugConsoleRow(DebugConsoleRowKind.Action, row.GameObject, label, binding) { ActionButton = button };
    }

    private DebugConsoleRow BuildValueRow(Transform parent, DebugOptionBinding binding)
    {
        var row = UIBuilder.CreateElement(parent, "Option " + binding.Option.Member.Name);
        row.sizeDelta = new Vector2(0f, S.OptionRowHeight);
        var stepped = binding.Kind == DebugValueKind.Number;
        var controlsWidth = S.FieldWidth + (stepped ? 2f * (S.StepButtonWidth + 4f) : 0f);

        var label = UIBuilder.CreateText(row.Transform, "Label", binding.Option.Label, S.LabelSize, S.Text, HorizontalAlignment.Left);
        var labelRect = label.RectTransform;
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.pivot = new Vector2(0f, 0.5f);
        labelRect.anchoredPosition = Vector2.Zero;
        labelRect.sizeDelta = new Vector2(-(controlsWidth + S.Gap), 0f);
        label.autoSize = true;
        label.wordWrap = false;
        label.minFontSize = S.SmallSize * 0.7f;

        var result = new DebugConsoleRow(DebugConsoleRowKind.Value, row.GameObject, label, binding);
        var right = new Vector2(1f, 0.5f);
        var fieldRight = stepped ? S.StepButtonWidth + 4f : 0f;
        if (binding.Kind == DebugValueKind.ReadOnly)
        {
            var shown = UIBuilder.CreateText(row.Transform, "Value", "", S.LabelSize, S.Muted, HorizontalAlignment.Right);
            shown.RectTransform.Place(right, Vector2.Zero, new Vector2(S.FieldWidth, S.FieldHeight));
            shown.autoSize = true;
            shown.wordWrap = false;
            result.ValueText = shown;
            return result;
        }

        var field = UIBuilder.CreateButton(row.Transform, "Field", "", S.Field, S.Text, S.LabelSize, S.CornerRadius / 2f, () => OnFieldClicked(result));
        field.GetComponent<UIRect>()!.Place(right, new Vector2(-fieldRight, 0f), new Vector2(S.FieldWidth, S.FieldHeight));
        field.pressedScale = 1f;
        field.highlightedScale = 1f;
        var value = UIBuilder.CreateText(field.Transform, "Value", "", S.LabelSize, S.Text, binding.Kind == DebugValueKind.Number ? HorizontalAlignment.Right : HorizontalAlignment.Center);
        value.RectTransform.Stretch(8f);
        value.autoSize = true;
        value.wordWrap = false;
        value.minFontSize = S.SmallSize * 0.7f;
        result.Field = field;
        result.ValueText = value;

        if (stepped)
        {
            var minus = UIBuilder.CreateButton(row.Transform, "Minus", "-", S.Button, S.Text, S.TitleSize, S.CornerRadius / 2f, () => Step(result, -1));
            minus.GetComponent<UIRect>()!.Place(right, new Vector2(-(S.FieldWidth + fieldRight + 4f), 0f), new Vector2(S.StepButtonWidth, S.FieldHeight));
            var plus = UIBuilder.CreateButton(row.Transform, "Plus", "+", S.Button, S.Text, S.TitleSize, S.CornerRadius / 2f, () => Step(result, 1));
            plus.GetComponent<UIRect>()!.Place(right, Vector2.Zero, new Vector2(S.StepButtonWidth, S.FieldHeight));
            result.Minus = minus;
            result.Plus = plus;
        }
        return result;
    }

    /// <summary>Keeps the panel at the top-left, as tall as the window and at most <see cref="S.MaxPanelWidth"/> wide.</summary>
    private void PlacePanel()
    {
        var size = _canvas.Size;
        var width = MathF.Max(0f, MathF.Min(size.X - 2f * S.Margin, S.MaxPanelWidth));
        _panel.Place(Vector2.Zero, new Vector2(S.Margin, S.Margin), new Vector2(width, MathF.Max(0f, size.Y - 2f * S.Margin)));
    }

    private static void Band(UIRect rect, float top, float height) => rect.TopBand(top, height, S.Padding);

    // ----- editing and actions -----

    private void OnFieldClicked(DebugConsoleRow row)
    {
        var binding = row.Binding!;
        if (binding.Kind is DebugValueKind.Toggle or DebugValueKind.Choice)
        {
            EndEdit(apply: true);
            Report(binding.TryAdvance(out var error), error, binding);
            return;
        }
        if (_editing == row) return;
        EndEdit(apply: true);
        _editing = row;
        _buffer = binding.FormatValue();
        _replaceOnType = true;
        row.Field!.GetComponent<Image>()!.color = S.FieldEditing;
        row.Field.GetComponent<Image>()!.outlineWidth = 1.5f;
        row.Field.GetComponent<Image>()!.outlineColor = S.Accent;
    }

    private void Step(DebugConsoleRow row, int direction)
    {
        EndEdit(apply: true);
        var steps = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? direction * 10 : direction;
        Report(row.Binding!.TryStep(steps, out var error), error, row.Binding);
    }

    private void RunAction(DebugOptionBinding binding)
    {
        EndEdit(apply: true);
        if (binding.TryInvoke(out var error)) SetStatus($"{binding.Option.Label}: done", S.Good);
        else Fail(error!);
    }

    private void HandleTyping()
    {
        if (_editing is null) return;
        var binding = _editing.Binding!;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            CancelEdit();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            _buffer = _replaceOnType || _buffer.Length == 0 ? "" : _buffer[..^1];
            _replaceOnType = false;
        }
        foreach (var c in Input.Typed)
        {
            if (c == ToggleCharacter || !binding.Accepts(c)) continue;
            if (_replaceOnType) _buffer = "";
            _replaceOnType = false;
            _buffer += c;
        }
        if (Input.GetKeyDown(KeyCode.Return)) EndEdit(apply: true, keepOnFailure: true);
    }

    /// <summary>
    /// Leaves the field being edited, applying what was typed when asked. Text that does not fit the option is
    /// reported; with <paramref name="keepOnFailure"/> (Enter) the field stays open to correct it, otherwise (another
    /// control was clicked) it is dropped.
    /// </summary>
    private void EndEdit(bool apply, bool keepOnFailure = false)
    {
        if (_editing is null) return;
        var row = _editing;
        if (apply)
        {
            var binding = row.Binding!;
            var ok = binding.TryApplyText(_buffer, out var error);
            Report(ok, error, binding);
            if (!ok && keepOnFailure) return;
        }
        _editing = null;
        _buffer = "";
        var image = row.Field!.GetComponent<Image>()!;
        image.color = S.Field;
        image.outlineWidth = 0f;
    }

    private void CancelEdit() => EndEdit(apply: false);

    private void Report(bool ok, string? error, DebugOptionBinding binding)
    {
        if (ok) SetStatus($"{binding.Option.Label} = {binding.FormatValue()}", S.Good);
        else Fail(error!);
    }

    private void Fail(string message)
    {
        Log.Warning("Debug console: " + message);
        SetStatus(message, S.Error);
    }

    private void SetStatus(string message, Color color)
    {
        _statusText.text = message;
        _statusText.color = color;
    }

    // ----- live values -----

    private void Refresh()
    {
        var page = CurrentPage;
        if (page is not null)
            foreach (var row in page.Rows)
            {
                if (row.ValueText is null) continue;
                row.ValueText.text = row == _editing ? EditingText() : row.Binding!.FormatValue();
            }

        _fpsFrames++;
        _fpsTime += Time.UnscaledDeltaTime;
        if (_fpsTime >= FpsWindowSeconds || _fpsValue.text.Length == 0)
        {
            _fps = _fpsTime > 0f ? _fpsFrames / _fpsTime : 0f;
            _fpsFrames = 0;
            _fpsTime = 0f;
            _fpsValue.text = _fps.ToString("0.0", CultureInfo.InvariantCulture);
        }
        _stateValue.text = GameStateManager.CurrentState.ToString();
        _timeScaleValue.text = Time.TimeScale.ToString("0.00", CultureInfo.InvariantCulture);
        _hapticsValue.text = DescribeHaptics();
    }

    private string EditingText()
    {
        var caretOn = Time.RealElapsed % CaretPeriod < CaretPeriod / 2;
        return _buffer + (caretOn ? "|" : " ");
    }

    /// <summary>The latest pulses, newest first, each with how long ago it was felt.</summary>
    private static string DescribeHaptics()
    {
        var recent = Haptics.Recent;
        if (recent.Count == 0) return "none yet";
        var now = Time.RealElapsed;
        return string.Join("   ", recent.Reverse().Take(HapticsShown)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Kind} {now - p.Time:0.0}s")));
    }
}
