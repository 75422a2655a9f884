#!/usr/bin/env python3
"""A stand-in for the publisher's account and payment server, on 127.0.0.1.

    python3 publisher_server.py [port] [game key] [IV as 16 hex digits]

Prints the port it listens on, then serves: sign-in, archive sync, orders, their consumption and the config sync.
Every request's signature (MD5 of the sorted member values and the game key, joined by "&"), its "nonce" (a
decimal text) and its "timestamp" (an integer number) are checked with Python's own json and hashlib; replies whose
"data" the client decrypts are DES-CBC encrypted by the openssl command, so neither side checks itself.
"""
import base64
import hashlib
import http.server
import json
import subprocess
import sys
import threading
import uuid

PORT = int(sys.argv[1]) if len(sys.argv) > 1 else 0
GAME_KEY = sys.argv[2] if len(sys.argv) > 2 else "12345678secret"
IV = sys.argv[3] if len(sys.argv) > 3 else "0102030405060708"

lock = threading.Lock()
users = {}     # token -> {"userid", "archive", "version"}
orders = {}    # order id -> goods id
next_order = [1]


def encrypt(key_text, plain):
    result = subprocess.run(
        ["openssl", "enc", "-des-cbc", "-K", key_text.encode("utf-8").hex(), "-iv", IV,
         "-provider", "legacy", "-provider", "default", "-base64", "-A"],
        input=plain.encode("utf-8"), capture_output=True, check=True, timeout=10)
    return result.stdout.decode("ascii").strip()


def token_key(token):
    return token.replace("-", "")[:4] + GAME_KEY[:4]


def signature(request):
    texts = []
    for name, value in request.items():
        if name == "sign":
            continue
        texts.append(value if isinstance(value, str) else json.dumps(value))
    texts.append(GAME_KEY)
    # Ordinal order of UTF-16 code units, as the client sorts.
    texts.sort(key=lambda t: t.encode("utf-16-be"))
    return hashlib.md5("&".join(texts).encode("utf-8")).hexdigest().upper()


class Handler(http.server.BaseHTTPRequestHandler):
    def log_message(self, *args):
        pass

    def reply(self, body):
        data = json.dumps(body, ensure_ascii=False).encode("utf-8")
        self.send_response(200)
        self.send_header("Content-Type", "application/json; charset=utf-8")
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)

    def do_POST(self):
        length = int(self.headers.get("Content-Length", "0"))
        try:
            request = json.loads(self.rfile.read(min(length, 1 << 20)).decode("utf-8"))
        except ValueError:
            return self.reply({"code": 4000, "data": "not JSON"})
        if not isinstance(request.get("nonce"), str) or not request["nonce"].isdigit():
            return self.reply({"code": 4001, "data": ""})
        if not isinstance(request.get("timestamp"), int) or isinstance(request.get("timestamp"), bool):
            return self.reply({"code": 4002, "data": ""})
        if request.get("sign") != signature(request):
            return self.reply({"code": 4003, "data": ""})
        with lock:
            return self.reply(self.answer(self.path, request))

    def answer(self, path, request):
        if path == "/api/User/Login":
            token = str(uuid.uuid4())
            users[token] = {"userid": "u-" + request["markid"], "archive": "", "version": 0}
            return {"code": 200, "data": {"tokenid": token, "userid": users[token]["userid"]}}
        if path == "/api/Config/Sync":
            return {"code": 200, "data": encrypt(GAME_KEY[:8], "config of " + request["gameid"])}
        user = users.get(request.get("token"))
        if user is None:
            return {"code": 4008, "data": ""}
        key = token_key(request["token"])
        if path == "/api/User/Sync":
            user["archive"] = request["archive"]
            user["version"] = max(user["version"], int(request["archiveVersion"])) + 1
            plain = json.dumps({"Archiveversion": user["version"], "Archive": user["archive"]})
            return {"code": 200, "data": encrypt(key, plain)}
        if path == "/api/User/Order":
            order_id = "o%d" % next_order[0]
            next_order[0] += 1
            orders[order_id] = request["goodsid"]
            return {"code": 200, "data": "ordered " + request["goodsid"], "returnAppLink": "", "orderid": order_id}
        if path == "/api/User/Consume":
            status = 2 if orders.pop(request["orderid"], None) == request["goodsid"] else 1
            return {"code": 200, "data": encrypt(key, json.dumps({"Orderstatus": status}))}
        return {"code": 4000, "data": "unknown path " + path}


server = http.server.ThreadingHTTPServer(("127.0.0.1", PORT), Handler)
print(server.server_address[1], flush=True)
server.serve_forever()
