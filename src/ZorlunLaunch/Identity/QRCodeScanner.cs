using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Foundation;
using Rect = Orvane.Engine.Rendering.Rect;

namespace ZorlunLaunch.Identity;

/// <summary>
/// Drives the camera and the code reader: asks for the camera, opens the back camera (a dropped
/// picture on the desktop), shows its picture in the screen's frame and reads every new frame until a
/// code is found, which it hands to the callback after stopping the feed. Reading runs on a worker
/// thread, one frame at a time, so a large picture never holds up a frame of the game.
/// </summary>
public sealed class QRCodeScanner : Component
{
    /// <summary>Side of the preview texture the camera picture is shown in (one upload reused for every picture).</summary>
    public const int PreviewSide = 720;

    internal GameSettings? _gameSettings;

    private Image? _rawImage;
    private RectTransform? _scaleContainer;
    private RectTransform? _rotationContainer;
    private bool _initialized;
    private bool _scanning;
    private CameraDevice? _webCamTexture;
    private Action<string>? _onQRCodeFound;
    private Vector2 _scaleContainerSizeDelta;

    private Texture2D? _preview;
    private (int Width, int Height) _previewSize;

    /// <summary>A still picture (a photo file) was read whole and holds no code: nothing more will come from it.</summary>
    public event Action<CameraDevice>? NoCodeInStillPicture;

    public bool IsInitialized => _initialized;

    public bool IsScanning => _scanning;

    /// <summary>The open camera, or null.</summary>
    public CameraDevice? Feed => _webCamTexture;

    /// <summary>Frames handed to the reader since the game started (tests count them).</summary>
    public int FramesRead { get; private set; }

    /// <summary>Stores the picture widget and its two containers and records the scale container's size.</summary>
    public void Initialize(Image image, RectTransform scaleContainer, RectTransform rotationContainer)
    {
        _rawImage = image ?? throw new ArgumentNullException(nameof(image));
        _scaleContainer = scaleContainer ?? throw new ArgumentNullException(nameof(scaleContainer));
        _rotationContainer = rotationContainer ?? throw new ArgumentNullException(nameof(rotationContainer));
        _scaleContainerSizeDelta = scaleContainer.SizeDelta;
        _initialized = true;
    }

    /// <summary>Starts a scan that ends by calling <paramref name="onQRCodeFound"/> with the text found; a running scan is stopped first.</summary>
    public void StartScanning(Action<string> onQRCodeFound)
    {
        ArgumentNullException.ThrowIfNull(onQRCodeFound);
        if (!_initialized)
        {
            Log.Error("Run Initialize first");
            return;
        }

        if (_scanning)
        {
            StopScanning();
        }

        _onQRCodeFound = onQRCodeFound;
        _scanning = true;

        // The development build can do without a camera: it is handed the configured test code.
        if (BuildInfo.IsDebugBuild && _gameSettings is { ScanQRInEditor: false })
        {
            StopScanning();
            onQRCodeFound(QRDecoder.Settings.TestCode);
            return;
        }

        StartCoroutine(ScanRoutine());
    }

    /// <summary>Stops the feed and every routine of the scanner; the last picture stays on show.</summary>
    public void StopScanning()
    {
        _scanning = false;
        if (_webCamTexture != null)
        {
            _webCamTexture.Stop();
            _webCamTexture = null;
        }

        StopAllCoroutines();
    }

    protected override void OnDestroy() => StopScanning();

    private IEnumerator ScanRoutine()
    {
        while (!CameraDevices.HasPermission)
        {
            CameraDevices.RequestPermission();
            yield return new WaitForSeconds(1f);
        }

        if (!CameraDevices.HasPermission)
        {
            Log.Error("No authorization to use webcam");
            StopScanning();
            yield break;
        }

        // A desktop has no camera until a picture is dropped; the scan waits for one.
        CameraDevice? device = ChooseCamera();
        if (device == null)
        {
            Log.Info("No camera to scan with yet; waiting for one (drop a picture of the code on the window)");
            while ((device = ChooseCamera()) == null)
            {
                yield return null;
            }
        }

        Log.Info("Selecting webcam " + device.Name);
        device.Start();
        _webCamTexture = device;
        _scaleContainer!.SizeDelta = new Vector2(
            _scaleContainerSizeDelta.X,
            _scaleContainerSizeDelta.Y * ((float)device.Height / device.Width));

        var scan = new Scan(this, device);
        while (scan.Step())
        {
            yield return null;
        }
    }

    /// <summary>The first listed camera, or the first that faces away from the player when the first faces the player.</summary>
    public static CameraDevice? ChooseCamera()
    {
        IReadOnlyList<CameraDevice> devices = CameraDevices.Devices;
        if (devices.Count == 0)
        {
            return null;
        }

        CameraDevice chosen = devices[0];
        if (chosen.IsFrontFacing)
        {
            foreach (CameraDevice device in devices)
            {
                if (!device.IsFrontFacing)
                {
                    return device;
                }
            }
        }

        return chosen;
    }

    private void ShowPicture(CameraDevice device, byte[] frame)
    {
        if (_rawImage == null)
        {
            return;
        }

        _preview ??= new Texture2D(PreviewSide, PreviewSide, "QRCodeScannerPreview");
        (int width, int height) = PixelScaling.Fit(device.Width, device.Height, PreviewSide);
        PixelScaling.Nearest(MemoryMarshal.Cast<byte, Color32>(frame.AsSpan(0, device.Width * device.Height * 4)), device.Width, device.Height, _preview.Pixels, width, height, PreviewSide);
        _preview.Apply();
        if (_previewSize != (width, height) || _rawImage.Sprite?.Texture != _preview)
        {
            // The picture sits in the texture's top-left corner; sprite rectangles count from the bottom.
            _previewSize = (width, height);
            _rawImage.Sprite = Sprite.Create(_preview, new Rect(0f, PreviewSide - height, width, height), new Vector2(0.5f, 0.5f));
        }

        _rawImage.Color = Color.White;
    }

    private void Found(string text)
    {
        Log.Info("QR text: " + text);
        Action<string>? callback = _onQRCodeFound;
        StopScanning();
        callback?.Invoke(text);
    }

    /// <summary>One scan's state across frames: the snapshot, the reader, and the frame being read.</summary>
    private sealed class Scan
    {
        private readonly QRCodeScanner _owner;
        private readonly CameraDevice _device;
        private readonly QrFrameReader _reader = new();
        private byte[] _snapshot;
        private int _lastFrameRead = -1;
        private Task<string?>? _reading;

        public Scan(QRCodeScanner owner, CameraDevice device)
        {
            _owner = owner;
            _device = device;
            _snapshot = new byte[device.Width * device.Height * 4];
        }

        /// <summary>One frame of the scan; false when it is over.</summary>
        public bool Step()
        {
            if (!_owner._scanning || !ReferenceEquals(_owner._webCamTexture, _device) || !_device.IsPlaying)
            {
                return false;
            }

            try
            {
                return _reading == null ? ReadNewFrame() : Collect();
            }
            catch (Exception e)
            {
                Log.Info($"QR scan frame failed: {e.Message}");
                _reading = null;
                return true;
            }
        }

        private bool ReadNewFrame()
        {
            int size = _device.Width * _device.Height * 4;
            if (_snapshot.Length != size)
            {
                Log.Info("rebuilding snap texture");
                _snapshot = new byte[size];
            }

            _owner._rotationContainer!.LocalEulerAngles = new Vector3(0f, 0f, -_device.RotationAngle);
            _owner._scaleContainer!.LocalScale = _device.IsVerticallyMirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One;
            if (_device.FrameNumber == _lastFrameRead)
            {
                return true;
            }

            if (!_device.TryGetPixels(MemoryMarshal.Cast<byte, Color32>(_snapshot.AsSpan())))
            {
                return true;
            }

            _lastFrameRead = _device.FrameNumber;
            _owner.ShowPicture(_device, _snapshot);
            _owner.FramesRead++;
            byte[] frame = _snapshot;
            int width = _device.Width;
            int height = _device.Height;
            QrFrameReader reader = _reader;
            _reading = Task.Run(() => reader.Read(frame, width, height));
            return true;
        }

        private bool Collect()
        {
            Task<string?> reading = _reading!;
            if (!reading.IsCompleted)
            {
                return true;
            }

            _reading = null;
            if (reading.IsFaulted)
            {
                Log.Info($"QR reader failed on a frame: {reading.Exception?.GetBaseException().Message}");
            }
            else if (!string.IsNullOrEmpty(reading.Result))
            {
                _owner.Found(reading.Result);
                return false;
            }

            if (_device.IsStill)
            {
                _owner.StopScanning();
                _owner.NoCodeInStillPicture?.Invoke(_device);
                return false;
            }

            return true;
        }
    }
}
