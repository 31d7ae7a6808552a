namespace CropSlide.Net;

/// <summary>The decrypted answer envelope of the API, members by name.</summary>
public sealed class ApiDataResponse<T>
{
    public string? status;
    public T? response_data;
    public long unix_ms;
    public string? error;
    public long error_code = -1;

    public bool IsOK() => status == "success";
}

/// <summary>What a caller of <see cref="NetClient.PostWithUrl{T}"/> gets back.</summary>
public sealed class ApiResp<T>
{
    public T? data;
    public long errCode;
    public string msg = "";
    public bool isResponseSuccess;

    public bool IsSuc() => isResponseSuccess;

    public override string ToString() => isResponseSuccess ? "success" : $"failed {errCode}: {msg}";
}
