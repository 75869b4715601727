#!/usr/bin/env bash
# Enciphers the built-in default game-variables replies from their plain sources:
#   content/source/game_variable_api_files/NAME.json -> content/Resources/TovrinGamesData/game_variable_api_files/NAME.txt
# with the layer's AES envelope (AES-256-CBC, PKCS7, base64 on one line). The key and IV come from the same
# setting the game reads: QORVANGUARD_LAYER_KEY / QORVANGUARD_LAYER_IV when both are set, else
# content/config/kx_layer_cipher.json. Run it after editing a source; a content test checks the result.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
src="$root/content/source/game_variable_api_files"
dst="$root/content/Resources/TovrinGamesData/game_variable_api_files"

key="${QORVANGUARD_LAYER_KEY:-}"
iv="${QORVANGUARD_LAYER_IV:-}"
if [[ -z "$key" || -z "$iv" ]]; then
  key="$(jq -r .key "$root/content/config/kx_layer_cipher.json")"
  iv="$(jq -r .iv "$root/content/config/kx_layer_cipher.json")"
fi
[[ ${#key} -eq 32 && ${#iv} -eq 16 ]] || { echo "layer key must be 32 and IV 16 characters" >&2; exit 1; }
hex() { printf '%s' "$1" | od -An -tx1 | tr -d ' \n'; }

mkdir -p "$dst"
for f in "$src"/*.json; do
  name="$(basename "$f" .json)"
  # Compact the JSON first: the reply is one line of text, like the service's.
  jq -c . "$f" | tr -d '\n' | openssl enc -aes-256-cbc -K "$(hex "$key")" -iv "$(hex "$iv")" -base64 -A > "$dst/$name.txt"
  echo "wrote $dst/$name.txt"
done
