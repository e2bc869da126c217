namespace Velkas.Net;

/// <summary>The web service's request objects in numbered slots, made once and reused for every send.</summary>
public sealed class HttpManager
{
    public const byte STARTUP = 0;
    public const byte AVATAR = 1;
    public const byte TOKEN = 2;
    public const byte GET_VOUCHER_CODE = 3;
    public const byte REDEEM_VOUCHER_CODE = 4;
    public const byte OFFLINE_CHAT_PEERS = 5;
    public const byte OFFLINE_CHAT_GET_CONVERSATION = 6;
    public const byte OFFLINE_CHAT_MARK_MESSAGE_SEEN = 7;
    public const byte OFFLINE_CHAT_SEND_MESSAGE = 8;
    public const byte NICKNAME = 9;
    public const byte HISTORY_LINK = 10;
    public const byte AVATAR_CODE = 11;

    public readonly HttpRequestBase?[] slots = new HttpRequestBase?[16];

    public HttpManager()
    {
        Put(AVATAR, new HttpAvatarRequest());
        Put(TOKEN, new HttpTokenRequest());
        Put(GET_VOUCHER_CODE, new HttpGetReferralVoucherCodeRequest());
        Put(REDEEM_VOUCHER_CODE, new HttpRedeemReferralVoucherCodeRequest());
        Put(OFFLINE_CHAT_PEERS, new HttpOfflineChatPeersRequest());
        Put(OFFLINE_CHAT_GET_CONVERSATION, new HttpOfflineChatGetConversatioRequest());
        Put(OFFLINE_CHAT_MARK_MESSAGE_SEEN, new HttpOfflineChatMarkMessageSeenRequest());
        Put(OFFLINE_CHAT_SEND_MESSAGE, new HttpOfflineChatSendMessageRequest());
        Put(NICKNAME, new HttpNicknameRequest());
        Put(HISTORY_LINK, new HttpHistoryLinkRequest());
        Put(AVATAR_CODE, new HttpAvatarCodeRequest());
    }

    /// <summary>The slot's object as <typeparamref name="T"/>; another class raises <see cref="InvalidCastException"/>.</summary>
    public T GetRequest<T>(byte requestSlot) where T : HttpRequestBase => (T)slots[requestSlot]!;

    /// <summary>Steps every exchange in flight; the host calls it once a frame on the main thread.</summary>
    public void Update()
    {
        foreach (var request in slots)
            if (request is not null && request.IsLoading()) request.Update();
    }

    /// <summary>A picture download for the caller to start and step once a frame; the callback gets the bytes or null.</summary>
    public PictureDownload GetImageFromURL(string url, Action<byte[]?> callback) => new(url, callback);

    public void releaseAll()
    {
    }

    private void Put(byte slot, HttpRequestBase request)
    {
        request.manager = this;
        slots[slot] = request;
    }
}
