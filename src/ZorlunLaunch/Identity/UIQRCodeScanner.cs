using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Identity;

/// <summary>
/// The scanner screen: opens on <see cref="ShowQRScannerEvent"/>, scans with the camera (a picture
/// dropped on the window is the desktop's camera), pastes a code from the clipboard (Paste or Ctrl+V),
/// or switches to practice. A decoded code closes the screen and sets the character; anything that is
/// no valid code gives the network-error popup with <see cref="DecodeFailedText"/> and the full reason
/// in the error log, and the screen stays open for another try.
/// </summary>
public sealed class UIQRCodeScanner : Component
{
    public const string DecodeFailedText = "Failed to decode code";
    public const string DecodeFailedLog = "Failed to decode QR code:\n{0}";

    /// <summary>The longest side a dropped picture is scanned at; bigger photos are shrunk off the main thread first.</summary>
    public const int MaxPictureSide = 3072;

    public const string ReadingPictureText = "Reading the picture…";
    public const string LookingText = "Looking for the code…";
    public const string WaitingText = "Drop a picture of the code on the window";
    public const string TryAgainText = "That was no Zorlun code: try another";

    internal QRCodeScanner? _qrCodeScanner;
    internal Image? _rawImage;
    internal RectTransform? _scaleContainer;
    internal RectTransform? _rotationContainer;
    internal GameObject? _tutorialContainer;
    internal GameObject? _content;
    internal RectTransform? _logoRectTransform;

    /// <summary>A line under the picture saying what the screen is doing; optional.</summary>
    internal Label? _statusLabel;

    private CameraDevice? _picture;
    private Task<ImageFileCameraDevice>? _loading;
    private string _loadingPath = "";
    private bool _fromCommandLine;

    /// <summary>Whether the screen is showing.</summary>
    public bool IsOpen => _content is { ActiveSelf: true };

    /// <summary>Whether a dropped picture is still being read.</summary>
    public bool IsLoadingPicture => _loading != null;

    /// <summary>The last failure's full description (also in the error log), or null.</summary>
    public string? LastFailure { get; private set; }

    protected override void Awake()
    {
        OrvaneEventBus.Register(this);
        _content?.SetActive(false);
        FileDrop.FilesDropped += OnFilesDropped;

        // A character given on the command line takes the place of the stored one, so the player
        // controller opens this screen and the code goes through it as if the player had pasted it.
        // If it fails, the stored character comes back.
        string stored = Preferences.GetString(SessionManager.ZorlunIdKey, "");
        if (CommandLineIdentity.Pending && stored.Length > 0 && CommandLineIdentity.SetAside(stored))
        {
            Log.Info("A character was given on the command line; the stored one is set aside");
            OrvaneEventBus.Post(new ClearZorlunIdEvent());
        }
    }

    protected override void Start()
    {
        if (_qrCodeScanner != null && _rawImage != null && _scaleContainer != null && _rotationContainer != null)
        {
            _qrCodeScanner.Initialize(_rawImage, _scaleContainer, _rotationContainer);
            _qrCodeScanner.NoCodeInStillPicture += OnNoCodeInStillPicture;
        }
    }

    protected override void Update()
    {
        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            PictureLoaded(loading);
        }

        if (IsOpen && Input.GetKeyDown(Key.V) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
        {
            PasteCode();
        }
    }

    protected override void OnDestroy()
    {
        FileDrop.FilesDropped -= OnFilesDropped;
        if (_qrCodeScanner != null)
        {
            _qrCodeScanner.NoCodeInStillPicture -= OnNoCodeInStillPicture;
        }

        RemovePicture();
        OrvaneEventBus.UnRegister(this);
    }

    [Subscribe]
    public void OnShowQRScannerEvent(ShowQRScannerEvent e)
    {
        OrvaneEventBus.Post(new QRCodeSetLogoPositionEvent(LogoWorldPosition()));
        _content?.SetActive(true);
        ShowStatus(null);
        if (CommandLineIdentity.TryTake(out string? code, out string? scanImage))
        {
            _fromCommandLine = true;
            if (code != null)
            {
                Log.Info("Pasting the code given on the command line");
                OnQRCodeFound(code.Trim());
            }
            else if (scanImage != null)
            {
                Log.Info($"Scanning the picture given on the command line: {scanImage}");
                ScanPicture(scanImage);
            }
        }
    }

    [Subscribe]
    public void OnUserProfileInitializedEvent(UserProfileInitializedEvent e) => OrvaneEventBus.Post(new QRCodeCloseEvent());

    /// <summary>The scan button: scans with the camera (the dropped picture on the desktop).</summary>
    public void StartScanning()
    {
        if (_qrCodeScanner == null)
        {
            return;
        }

        _qrCodeScanner.StartScanning(OnQRCodeFound);
        _tutorialContainer?.SetActive(false);
        ShowStatus(_qrCodeScanner.IsScanning ? (_qrCodeScanner.Feed == null && CameraDevices.Devices.Count == 0 ? WaitingText : LookingText) : null);
    }

    /// <summary>
    /// The paste button and Ctrl+V: the clipboard's text, if any, is decoded. White space around it is
    /// trimmed first: a code copied from a text file often brings a line break the player cannot see.
    /// </summary>
    public void PasteCode()
    {
        string text = Clipboard.GetText();
        if (text.Length == 0)
        {
            return;
        }

        OnQRCodeFound(text.Trim());
    }

    /// <summary>The practice button.</summary>
    public void SetPracticeMode() => OrvaneEventBus.Post(new SetPracticeModeEvent(true));

    public void StopScanning()
    {
        _qrCodeScanner?.StopScanning();
        ShowStatus(null);
    }

    /// <summary>The text found by the camera or pasted: a valid code sets the character and closes the screen.</summary>
    public void OnQRCodeFound(string text)
    {
        string id;
        try
        {
            id = QRDecoder.Decode(text);
        }
        catch (Exception e)
        {
            Fail(e.ToString());
            return;
        }

        LastFailure = null;
        ShowStatus(null);
        _content?.SetActive(false);
        FinishCommandLine(null);
        OrvaneEventBus.Post(new SetZorlunIdEvent(id));
    }

    /// <summary>
    /// Reads a picture file (any size, off the main thread) and scans it as the camera's picture,
    /// in place of the picture scanned before. A drop on the window lands here.
    /// </summary>
    public void ScanPicture(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _qrCodeScanner?.StopScanning();
        _tutorialContainer?.SetActive(false);
        _loadingPath = path;
        ShowStatus(ReadingPictureText);
        Log.Info($"Reading the picture '{path}'");
        _loading = ImageFileCameraDevice.FromFileAsync(path, MaxPictureSide, "picture: " + Path.GetFileName(path));
    }

    private void OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (!IsOpen || paths.Count == 0)
        {
            return;
        }

        if (paths.Count > 1)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} files dropped; scanning the first, '{1}'", paths.Count, paths[0]));
        }

        ScanPicture(paths[0]);
    }

    private void PictureLoaded(Task<ImageFileCameraDevice> loading)
    {
        if (!loading.IsCompletedSuccessfully)
        {
            Exception reason = loading.Exception?.GetBaseException() ?? new OperationCanceledException("the picture was not read");
            Fail($"The picture '{_loadingPath}' could not be used: {reason}");
            return;
        }

        ImageFileCameraDevice picture = loading.Result;
        RemovePicture();
        _picture = picture;
        CameraDevices.AddFirst(picture);
        Log.Info($"Picture '{_loadingPath}' read as {picture.Width}x{picture.Height}");
        StartScanning();
    }

    private void OnNoCodeInStillPicture(CameraDevice device)
    {
        Fail($"No QR code was found in the picture '{device.Name}' ({device.Width}x{device.Height}).");
    }

    private void Fail(string description)
    {
        // The picture stays in view so the player sees what was read.
        LastFailure = description;
        ShowStatus(TryAgainText);
        Log.Error(string.Format(CultureInfo.InvariantCulture, DecodeFailedLog, description));
        FinishCommandLine(description);
        OrvaneEventBus.Post(new NetworkErrorEvent(DecodeFailedText));
    }

    private void FinishCommandLine(string? failure)
    {
        if (_fromCommandLine)
        {
            _fromCommandLine = false;
            if (CommandLineIdentity.Finished(failure) is { } setAside)
            {
                Preferences.SetString(SessionManager.ZorlunIdKey, setAside);
                Log.Info("The stored character is kept");
            }
        }
    }

    private void RemovePicture()
    {
        if (_picture != null)
        {
            CameraDevices.Remove(_picture);
            _picture = null;
        }
    }

    private void ShowStatus(string? text)
    {
        if (_statusLabel == null)
        {
            return;
        }

        _statusLabel.Text = text ?? "";
        _statusLabel.GameObject.SetActive(text != null);
    }

    // The logo area's centre is a screen point on the interface canvas; the logo itself lives in the world.
    private Vector3 LogoWorldPosition()
    {
        if (_logoRectTransform == null || Camera.Main is not { } camera)
        {
            return Vector3.Zero;
        }

        Rect bounds = _logoRectTransform.GetWorldBounds();
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(bounds.Center.X, bounds.Center.Y, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }
}
