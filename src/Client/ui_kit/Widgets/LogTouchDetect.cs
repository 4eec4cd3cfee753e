using System.Numerics;
using Engine;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// Opens the on-device debug log console when the player draws a closed loop: a stroke of at least ten points more
/// than 10 pixels apart, longer than a quarter of (width + height) and ending within an eighth of it from its start,
/// that never turns by more than 90 degrees between two steps. While the console is shown no points are collected.
/// </summary>
public class LogTouchDetect : Component
{
    public const int MinimumPoints = 10;
    public const float PointSpacing = 10f;

    public DebugConsole? console;

    private bool _isActive;

    public List<Vector2> gestureDetector = new();

    public Vector2 gestureSum;

    public float gestureLength;

    /// <summary>Read touches (phones) instead of the mouse.</summary>
    public bool useTouchInput;

    public bool IsConsoleShown => _isActive;

    protected override void Awake()
    {
        useTouchInput = Host.Device.IsMobilePlatform;
    }

    // Subscribed while enabled, so a disabled and re-enabled detector still follows the console.
    protected override void OnEnable()
    {
        if (console != null)
        {
            console.VisibilityChanged += OnConsoleVisibilityChanged;
            _isActive = console.IsVisible;
        }
    }

    protected override void OnDisable()
    {
        if (console != null)
        {
            console.VisibilityChanged -= OnConsoleVisibilityChanged;
        }
    }

    protected override void Update()
    {
        if (_isActive || console == null)
        {
            return;
        }

        if (DetectGesture())
        {
            console.Toggle();
        }
    }

    private void OnConsoleVisibilityChanged(bool visible) => _isActive = visible;

    /// <summary>Takes this frame's input and tests the stroke; true once when a loop is complete (the points restart).</summary>
    public bool DetectGesture()
    {
        CollectInput();
        return EvaluateStroke(Host.Screen.Width, Host.Screen.Height);
    }

    /// <summary>The test of the stroke drawn so far against a screen of the given pixel size.</summary>
    public bool EvaluateStroke(int screenWidth, int screenHeight)
    {
        if (gestureDetector.Count < MinimumPoints)
        {
            return false;
        }

        gestureSum = Vector2.Zero;
        gestureLength = 0f;
        var previous = Vector2.Zero;
        // The step into the newest point is left for the next frame's test.
        for (int i = 0; i < gestureDetector.Count - 2; i++)
        {
            var d = gestureDetector[i + 1] - gestureDetector[i];
            gestureLength += d.Length();
            gestureSum += d;
            if (Vector2.Dot(d, previous) < 0)
            {
                gestureDetector.Clear();
                return false;
            }

            previous = d;
        }

        int s = screenWidth + screenHeight;
        if (gestureLength > s / 4 && gestureSum.Length() < s / 8)
        {
            gestureDetector.Clear();
            return true;
        }

        return false;
    }

    private void CollectInput()
    {
        var input = Host.Input;
        Vector2? point = null;
        if (useTouchInput)
        {
            if (input.Touches.Count != 1)
            {
                gestureDetector.Clear();
            }
            else
            {
                var touch = input.Touches[0];
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    gestureDetector.Clear();
                }
                else if (touch.Phase == TouchPhase.Moved)
                {
                    point = touch.Position;
                }
            }
        }
        else if (input.GetPointerUp(PointerButton.Left))
        {
            gestureDetector.Clear();
        }
        else if (input.GetPointerHeld(PointerButton.Left))
        {
            point = input.PointerPosition;
        }

        if (point is { } p && (gestureDetector.Count == 0 || Vector2.Distance(p, gestureDetector[^1]) > PointSpacing))
        {
            gestureDetector.Add(p);
        }
    }
}
