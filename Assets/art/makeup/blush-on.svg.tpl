<svg xmlns="http://www.w3.org/2000/svg" width="540" height="720" viewBox="0 0 540 720">
<!-- blush on both cheeks: a soft radial glow, with optional hearts, sparkles or little shy lines -->
<defs><radialGradient id="glow" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="{{main}}" stop-opacity="{{strength}}"/><stop offset="0.5" stop-color="{{main}}" stop-opacity="{{mid}}"/><stop offset="0.8" stop-color="{{edge}}" stop-opacity="0.22"/><stop offset="1" stop-color="{{edge}}" stop-opacity="0"/></radialGradient><radialGradient id="core" cx="0.45" cy="0.4" r="0.5"><stop offset="0" stop-color="{{core}}" stop-opacity="0.5"/><stop offset="1" stop-color="{{core}}" stop-opacity="0"/></radialGradient>
<g id="cheek"><ellipse cx="180" cy="384" rx="48" ry="33" fill="url(#glow)"/><ellipse cx="182" cy="382" rx="26" ry="16" fill="url(#core)"/>
<g opacity="{{lines}}" stroke="{{accent}}" stroke-width="2.6" stroke-linecap="round"><path d="M 160 392 L 166 378"/><path d="M 174 394 L 180 380"/><path d="M 188 396 L 194 382"/></g>
<g opacity="{{hearts}}" fill="{{accent}}" stroke="#FFFFFF" stroke-width="1.2"><path d="M 192 396 C 184 390 182 383 186 380 C 189 378 192 380 192 383 C 192 380 195 378 198 380 C 202 383 200 390 192 396 Z"/><path d="M 166 380 C 161 376 160 372 162 370 C 164 369 166 370 166 372 C 166 370 168 369 170 370 C 172 372 171 376 166 380 Z"/></g>
<g opacity="{{sparkles}}" fill="#FFFFFF"><path d="M 194 372 L 196 379 L 203 381 L 196 383 L 194 390 L 192 383 L 185 381 L 192 379 Z"/><path d="M 166 392 L 167.2 395.8 L 171 397 L 167.2 398.2 L 166 402 L 164.8 398.2 L 161 397 L 164.8 395.8 Z" fill="{{accent}}"/><circle cx="178" cy="374" r="1.6"/><circle cx="206" cy="392" r="1.3"/><circle cx="158" cy="382" r="1.2"/></g>
<ellipse cx="172" cy="376" rx="7" ry="3.5" fill="#FFFFFF" opacity="{{gleam}}"/></g></defs>
<use href="#cheek"/><use href="#cheek" transform="translate(540 0) scale(-1 1)"/>
</svg>
